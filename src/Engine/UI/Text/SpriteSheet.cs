namespace Glossworks.Engine;

/// <summary>
/// The pictures a label shows inline for "&lt;sprite=N&gt;" (0 and 1 are the game's follower/currency and like
/// icons). A data asset with a list of sprites.
/// </summary>
public sealed class SpriteSheet : DataAsset
{
    /// <summary>The sheet labels use when they name none.</summary>
    public const string DefaultPath = "fonts/InlineSprites";

    public List<Sprite?> sprites = new();

    public Sprite? Get(int index) => index >= 0 && index < sprites.Count ? sprites[index].OrNull() : null;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ContentLibrary, SpriteSheet?> Defaults = new();

    /// <summary>The default sheet of the running world's content, if it ships one.</summary>
    public static SpriteSheet? Default
    {
        get
        {
            var lib = World.Current?.Content;
            if (lib == null) return null;
            if (Defaults.TryGetValue(lib, out var s)) return s;
            s = File.Exists(lib.FullPath(DefaultPath + ".asset.json")) ? lib.Load<SpriteSheet>(DefaultPath) : null;
            Defaults.AddOrUpdate(lib, s);
            return s;
        }
    }
}
