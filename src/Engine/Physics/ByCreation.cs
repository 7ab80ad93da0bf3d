namespace Glossworks.Engine;

/// <summary>Orders objects by creation, so ties in query results break the same way every time.</summary>
internal sealed class ByCreation<T> : IComparer<T> where T : EngineObject
{
    public static readonly ByCreation<T> Instance = new();

    public int Compare(T? x, T? y) => (x?.InstanceId ?? 0).CompareTo(y?.InstanceId ?? 0);
}
