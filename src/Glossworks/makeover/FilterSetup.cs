using Glossworks.Engine;

namespace Glossworks;

/// <summary>One filter as its button shows it and the material the photo is copied through.</summary>
public sealed class FilterSetup
{
    public string name = "";
    public PhotoFilterType filter;
    public Material? mat;
    public Sprite? icon;
    public Color color = Color.White;
}
