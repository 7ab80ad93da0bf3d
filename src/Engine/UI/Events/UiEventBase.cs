using System.Reflection;

namespace Glossworks.Engine;

/// <summary>
/// What every UI event keeps: calls bound in content and listeners added by code. Replace the whole event
/// (assign a new one) to drop both; <see cref="RemoveAllListeners"/> drops only those added by code.
/// </summary>
public abstract class UiEventBase<TListener> where TListener : Delegate
{
    public List<UiEventCall> calls = new();

    [NonSerialized] private readonly List<TListener> listeners = new();
    [NonSerialized] private TListener[] snapshot = Array.Empty<TListener>();
    [NonSerialized] private bool snapshotDirty;

    private protected UiEventBase() { }

    public int ListenerCount => listeners.Count;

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

    /// <summary>Runs the content-bound calls, each guarded.</summary>
    private protected void InvokeCalls(object? value, Type? valueType)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            try
            {
                calls[i].Invoke(value, valueType);
            }
            catch (Exception e)
            {
                Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, $"UI event call '{calls[i].method}'");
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

    private protected static void ListenerFailed(Exception e) => Log.Exception(e, "UI event listener");
}
