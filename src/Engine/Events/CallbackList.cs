namespace Glossworks.Engine;

/// <summary>A list of callbacks without a value that content binds and code listens to.</summary>
public class CallbackList : CallbackListBase<Action>
{
    private protected override Type? ValueType => null;

    /// <summary>Calls content-bound calls, then listeners in the order they were added; each one is guarded.</summary>
    public void Invoke()
    {
        if (HasBoundCalls) InvokeCalls(null, null);
        var current = CurrentListeners();
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i]();
            }
            catch (Exception e)
            {
                ListenerFailed(e);
            }
        }
    }
}

/// <summary>
/// A list of callbacks that carry a value. Hooks fired every frame use these, so a list without content-bound
/// calls passes the value on without boxing it.
/// </summary>
public class CallbackList<T> : CallbackListBase<Action<T>>
{
    private protected override Type? ValueType => typeof(T);

    public void Invoke(T value)
    {
        if (HasBoundCalls) InvokeCalls(value, typeof(T));
        var current = CurrentListeners();
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](value);
            }
            catch (Exception e)
            {
                ListenerFailed(e);
            }
        }
    }
}
