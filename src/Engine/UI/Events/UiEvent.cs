using System.Reflection;

namespace Glossworks.Engine;

/// <summary>An event of a control (a click, a submit).</summary>
public class UiEvent : UiEventBase<Action>
{
    /// <summary>Calls content-bound calls, then listeners in the order they were added; each one is guarded.</summary>
    public void Invoke()
    {
        InvokeCalls(null, null);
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

/// <summary>An event that carries a value (a toggle's state, a field's text, a scroll position).</summary>
public class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        InvokeCalls(value, typeof(T));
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
