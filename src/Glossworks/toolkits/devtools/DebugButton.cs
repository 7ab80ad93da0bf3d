/*
 * Fills a menu row's label and makes the given action the button's sole listener, so a repeated
 * Setup replaces the earlier action.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>A labelled button row of the debug menu.</summary>
public sealed class DebugButton : Component
{
    public Label? title;
    public Button? button;

    public void Setup(string titleText, Action? onClick)
    {
        if (title.IsLive()) title!.Text = titleText;
        if (!button.IsLive()) return;
        button!.OnClick.RemoveAllListeners();
        if (onClick != null) button.OnClick.AddListener(onClick);
    }
}
