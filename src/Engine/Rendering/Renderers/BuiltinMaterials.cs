namespace Glossworks.Engine;

/// <summary>Materials the engine draws with when content gives none.</summary>
public static class BuiltinMaterials
{
    /// <summary>The shader that shows colour × texture × vertex colour without lighting.</summary>
    public const string UnlitShader = "Unlit";

    /// <summary>Unlit and alpha-blended: the default of sprites and lines.</summary>
    public static Material UnlitTransparent { get; } = new(UnlitShader, "Unlit Transparent") { RenderQueue = Material.TransparentQueue };
}
