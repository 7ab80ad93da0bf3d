/*
 * Forwards the ambient colour to the current world's RenderRegistry, looked up afresh on each
 * access.
 */
namespace Glossworks.Engine;

/// <summary>Scene-wide drawing settings of the running world.</summary>
public static class RenderSettings
{
    private static RenderRegistry? R => World.Current?.GetSystem<RenderRegistry>();

    public static Color AmbientColor
    {
        get => R?.AmbientColor ?? new Color(0.42f, 0.40f, 0.44f, 1f);
        set
        {
            // Without a registry the value is dropped.
            if (R is { } r) r.AmbientColor = value;
        }
    }
}
