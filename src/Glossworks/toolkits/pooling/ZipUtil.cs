namespace Glossworks;

/// <summary>Archive calls kept for content that names them; the game ships no archive support, so they do nothing.</summary>
public static class ZipUtil
{
    public static void Unzip(string zipFilePath, string location) { }

    public static void Zip(string zipFileName, params string[] files) { }

    public static string[]? ZipDirectoryContents(string zipFileName, string directoryPath) => null;
}
