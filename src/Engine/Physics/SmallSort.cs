namespace Glossworks.Engine;

/// <summary>
/// Insertion sort for the short result lists of queries. The framework's sort wraps the comparer in a new
/// delegate on every call, and queries must not allocate.
/// </summary>
internal static class SmallSort
{
    public static void Sort<T, TComparer>(List<T> list, TComparer comparer) where TComparer : IComparer<T>
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
