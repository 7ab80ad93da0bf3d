namespace Glossworks.Engine;

/// <summary>
/// Base of layout groups and fitters. The UI pass compares a cheap signature of what the layout depends on
/// (own size, settings, the children, their sizes and preferences) with the one after the last build, so
/// layout runs again only when something changed.
/// </summary>
public abstract class LayoutController : Component, ILayoutController
{
    private int settingsVersion;
    private int builtSignature;
    private bool built;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected internal override void OnCreate() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable() => built = false;

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Call from setters of anything that changes the layout.</summary>
    protected void SettingsChanged() => settingsVersion++;

    /// <summary>Forces a build at the next UI pass.</summary>
    public void SetDirty() => built = false;

    internal bool NeedsBuild => !built || Signature() != builtSignature;

    internal void MarkBuilt()
    {
        builtSignature = Signature();
        built = true;
    }

    /// <summary>A hash of everything this controller's result depends on.</summary>
    internal int Signature()
    {
        var h = new HashCode();
        var rt = RectTransform;
        h.Add(rt.Size);
        h.Add(settingsVersion);
        AddElements(ref h, rt, own: true);
        if (WatchesChildren)
        {
            var children = rt.children;
            h.Add(children.Count);
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                h.Add(c.InstanceId);
                h.Add(c.SceneObject.ActiveSelf);
                if (c is RectTransform r)
                {
                    h.Add(r.SizeVersion);
                    AddElements(ref h, r, own: false);
                }
            }
        }
        return h.ToHashCode();
    }

    /// <summary>Groups depend on their children; a fitter only on its own node.</summary>
    protected virtual bool WatchesChildren => true;

    private static void AddElements(ref HashCode h, RectTransform r, bool own)
    {
        var comps = r.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A group's own sizes come from the children, which are watched directly.
            if (own && comps[i] is LayoutGroup) continue;
            if (comps[i] is ILayoutElement e)
            {
                h.Add(comps[i].IsActiveAndEnabled);
                h.Add(e.LayoutVersion);
            }
            if (comps[i] is LayoutElement le) h.Add(le.IgnoreLayout);
        }
    }
}
