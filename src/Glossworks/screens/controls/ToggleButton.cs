/*
 * Each click flips the stored state, swaps the two pictures to match, then runs the callback,
 * which therefore reads the new state.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>A button with two pictures, one for on and one for off.</summary>
public sealed class ToggleButton : Component
{
    public SceneObject? onImg;
    public SceneObject? offImg;
    public Button? btn;
    [NonSerialized] public Action? onClick;
    public bool isToggleEnabled;

    protected override void OnCreate()
    {
        btn = GetComponent<Button>();
        btn?.OnClick.AddListener(ClickedButton);
    }

    /// <summary>
    /// Does not run onClick, so code can set the starting state without triggering the click's
    /// effect.
    /// </summary>
    public void SetToggle(bool toggleEnabled)
    {
        isToggleEnabled = toggleEnabled;
        onImg?.SetActive(toggleEnabled);
        offImg?.SetActive(!toggleEnabled);
    }

    public void ClickedButton()
    {
        SetToggle(!isToggleEnabled);
        onClick?.Invoke();
    }
}
