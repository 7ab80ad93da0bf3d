using Glossworks.Engine;

namespace Glossworks;

/// <summary>Base of authored components: a validation hook that checks the fields and rebuilds what derives from them.</summary>
public abstract class CustomBehaviour : Component
{
    /// <summary>Whether this is a template of the content (never run) rather than a live object.</summary>
    public bool IsTemplate => SceneObject?.IsTemplate ?? false;

    public abstract void OnValueChanged();
}
