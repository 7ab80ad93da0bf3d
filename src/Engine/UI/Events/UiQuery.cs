namespace Glossworks.Engine;

/// <summary>
/// A question a component puts to its scene when it needs a value (the index a grid scrolls to): answered by
/// the listener code gives, else by the first content-bound call whose method gives a <typeparamref name="T"/>.
/// </summary>
public sealed class UiQuery<T>
{
    public List<BoundCall> calls = new();

    [NonSerialized] public Func<T>? listener;

    /// <summary>Whether anything is there to answer: a listener or a bound call.</summary>
    public bool IsConnected => listener != null || calls is { Count: > 0 };

    /// <summary>False when nothing answers (none connected, or each failed; failures are logged).</summary>
    public bool TryAsk(out T answer)
    {
        if (listener != null)
        {
            try
            {
                answer = listener();
                return true;
            }
            catch (Exception e)
            {
                Log.Exception(e, "query listener");
            }
        }
        else if (calls != null)
        {
            for (int i = 0; i < calls.Count; i++)
            {
                try
                {
                    if (calls[i].TryAsk(out answer)) return true;
                }
                catch (Exception e)
                {
                    Log.Exception(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e, $"bound call '{calls[i].method}'");
                }
            }
        }
        answer = default!;
        return false;
    }
}
