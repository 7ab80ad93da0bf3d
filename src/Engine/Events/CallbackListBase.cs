using System.Reflection;

namespace Glossworks.Engine;

/// <summary>
/// What every callback list keeps (a control's event, a component's content hooks): calls bound in content and
/// listeners added by code. Replace the whole list (assign a new one) to drop both; <see cref="RemoveAllListeners"/>
/// drops only those added by code.
/// </summary>
public abstract class CallbackListBase<TListener> where TListener : Delegate
{
    public List<BoundCall> calls = new();

    [NonSerialized] private readonly List<TListener> listeners = new();
    [NonSerialized] private TListener[] snapshot = Array.Empty<TListener>();
    [NonSerialized] private bool snapshotDirty;

    private protected CallbackListBase() { }

    public int ListenerCount => listeners.Count;

    /// <summary>Content-bound calls: the value is only boxed for them when there are any.</summary>
    public bool HasBoundCalls => calls is { Count: > 0 };

    public void AddListener(TListener listener)
    {
        listeners.Add(listener);
        snapshotDirty = true;
    }

    public void RemoveListener(TListener listener)
    {
        if (listeners.Remove(listener)) snapshotDirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshotDirty = true;
    }

    /// <summary>
    /// Resolves the content-bound calls and takes the listeners' list now (a control made with its screen, its
    /// listeners added), so the first call made costs no lookup and no copy.
    /// </summary>
    public void PrepareCalls()
    {
        CurrentListeners();
        if (calls == null) return;
        for (int i = 0; i < calls.Count; i++) calls[i].Prepare(ValueType);
    }

    /// <summary>The type of the value the list passes on, or null when it carries none.</summary>
    private protected abstract Type? ValueType { get; }

    /// <summary>Runs the content-bound calls, each guarded.</summary>
    private protected void InvokeCalls(object? value, Type? valueType)
    {
        if (calls == null) return;
        for (int i = 0; i < calls.Count; i++)
        {
            try
            {
                calls[i].Invoke(value, valueType);
            }
            catch (Exception e)
            {
                Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, $"bound call '{calls[i].method}'");
            }
        }
    }

    /// <summary>The listeners as they are now: one that adds or removes a listener does not change this call's list.</summary>
    private protected TListener[] CurrentListeners()
    {
        if (snapshotDirty)
        {
            snapshot = listeners.ToArray();
            snapshotDirty = false;
        }
        return snapshot;
    }

    private protected static void ListenerFailed(Exception e) => Log.Exception(e, "callback listener");
}
