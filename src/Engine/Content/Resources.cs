/*
 * Forwards content loads to the running world's library, looked up afresh on each call, and throws
 * InvalidOperationException when there is none.
 */
using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>Content of the running world by name.</summary>
public static class Resources
{
    private static ContentLibrary L => World.Current?.Content ?? throw new InvalidOperationException("no world is running");

    public static T? Load<T>(string path) where T : class => L.Load<T>(path);

    public static List<T> LoadAll<T>(string folder) where T : class => L.LoadAll<T>(folder);
}
