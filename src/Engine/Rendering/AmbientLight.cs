namespace Glossworks.Engine;

/// <summary>
/// Sets <see cref="RenderSettings.AmbientColor"/> while enabled, so a scene or template carries its own ambient
/// light; disabling it gives back the colour that was there before.
/// </summary>
public sealed class AmbientLight : Component
{
    [ContentField] private Color color = new(0.42f, 0.40f, 0.44f, 1f);
    private Color previous;
    private bool applied;

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            if (applied) RenderSettings.AmbientColor = value;
        }
    }

    protected internal override void OnEnable()
    {
        previous = RenderSettings.AmbientColor;
        RenderSettings.AmbientColor = color;
        applied = true;
    }

    protected internal override void OnDisable()
    {
        if (!applied) return;
        applied = false;
        RenderSettings.AmbientColor = previous;
    }
}
