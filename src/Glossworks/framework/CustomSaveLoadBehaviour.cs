using Glossworks.Engine;

namespace Glossworks;

/// <summary>Base of authored components saved under a name: the object is named after <see cref="saveName"/>.</summary>
public abstract class CustomSaveLoadBehaviour : Component
{
    public string groupName = "";
    public string saveName = "";

    /// <summary>Whether this is a template of the content (never run) rather than a live object.</summary>
    public bool IsTemplate => SceneObject?.IsTemplate ?? false;

    public virtual void OnValueChanged() => ValidateSaveName();

    /// <summary>An empty save name takes the object's name; then the object takes the save name.</summary>
    public void ValidateSaveName()
    {
        if (string.IsNullOrEmpty(saveName)) saveName = Name;
        Name = saveName;
    }
}
