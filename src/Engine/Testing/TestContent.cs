/*
 * Creates a uniquely named folder under the temp path, seeds it with a layer table and an empty
 * scene list, and deletes it with everything inside on Dispose. Write returns the instance so that
 * calls can be chained.
 */
namespace Glossworks.Engine.Testing;

/// <summary>A throw-away content folder holding just the files a test writes.</summary>
public sealed class TestContent : IDisposable
{
    public TestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "glossworks-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("layers.json", """{ "layers": { "0": "Default", "8": "Ingredient", "10": "Bowl" } }""");
        Write("scenes/build.json", """{ "scenes": [] }""");
    }

    public string Root { get; }

    public TestContent Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        // Nested paths such as scenes/build.json need their parent folder first; an existing one
        // is left alone.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Replaces an existing file, so a test can override the seeded ones.
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
