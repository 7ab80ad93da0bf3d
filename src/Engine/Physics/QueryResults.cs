namespace Glossworks.Engine;

/// <summary>What the physics facades answer into a caller's list when the running world has no such physics.</summary>
internal static class QueryResults
{
    public static int None<T>(List<T> results)
    {
        results.Clear();
        return 0;
    }
}
