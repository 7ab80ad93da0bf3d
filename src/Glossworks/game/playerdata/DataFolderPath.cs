using Glossworks.Engine;

namespace Glossworks;

/// <summary>Paths under the application's data folder that cannot climb out of it.</summary>
public static class DataFolderPath
{
    /// <summary>The parts joined under the data folder; throws when the result would lie outside it.</summary>
    public static string Join(params string[] parts)
    {
        var root = Path.GetFullPath(Application.DataFolder);
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"'{Path.Combine(parts)}' is not inside the data folder {root}");
        return full;
    }
}
