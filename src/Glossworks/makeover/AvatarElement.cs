/*
 * Shows the state of isSelected through SetUp, which runs again on each PlayerData change while
 * the component is enabled; setting the flag alone redraws nothing.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>One avatar's portrait on the avatar choice, framed and ticked while it is the chosen one.</summary>
public sealed class AvatarElement : Component
{
    public SceneObject? selectionFrame;
    public SceneObject? checkMark;
    public Sprite? selectedFrame;
    public Sprite? deSelectedFrame;
    public Image? portraitImage;
    public bool isSelected;

    public void SetUp()
    {
        selectionFrame?.SetActive(isSelected);
        checkMark?.SetActive(isSelected);
        if (portraitImage.IsLive()) portraitImage!.Sprite = isSelected ? selectedFrame : deSelectedFrame;
    }

    protected override void OnEnable() => PlayerData.OnValueChanged += SetUp;

    protected override void OnDisable() => PlayerData.OnValueChanged -= SetUp;

    /// <summary>
    /// Removing a handler that OnDisable already removed does nothing, so both may run; a handler
    /// left behind would keep this element referenced.
    /// </summary>
    protected override void OnDestroy() => PlayerData.OnValueChanged -= SetUp;
}
