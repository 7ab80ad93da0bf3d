using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Something a canvas draws: a colour, an optional material with named properties, and whether it stops the
/// pointer. Subclasses describe their look in <see cref="Populate"/>, in their rectangle's local space.
/// </summary>
public abstract class Graphic : Component
{
    [ContentField] private Color color = Color.White;
    [ContentField] private Material? material;
    [ContentField] private bool raycastTarget = true;

    private Color tint = Color.White;

    /// <summary>The base colour; animations may drive it (alpha included).</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>Shortcut for the colour's alpha.</summary>
    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    private bool ownsMaterial;

    /// <summary>The material drawn with; none draws with the plain UI look. Shared until replaced.</summary>
    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This graphic's own copy of its material, made on first use, so changing it leaves others alone.</summary>
    public Material? OwnMaterial
    {
        get
        {
            if (material == null || ownsMaterial) return material;
            material = material.Copy();
            ownsMaterial = true;
            return material;
        }
    }

    /// <summary>Whether the pointer hits this graphic (and stops there).</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>A multiplier over the colour set by controls' state transitions (normal, pressed, disabled).</summary>
    public Color TintColor { get => tint; set => tint = value; }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The canvas this graphic draws on, or none outside a canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Rises whenever something that decides this graphic's preferred size changes.</summary>
    public int LayoutVersion { get; private set; }

    protected void LayoutChanged() => LayoutVersion++;

    protected internal override void OnCreate() => RectTransform.Of(SceneObject);

    /// <summary>Adds this graphic's geometry (local space) to the frame's draw list.</summary>
    protected internal abstract void Populate(UiDrawContext context);

    /// <summary>Whether a screen point hits this graphic; the rectangle by default.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);
}
