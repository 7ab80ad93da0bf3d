using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The debug panel with two switches: hiding the panel itself while it is closed, and hiding the game's
/// whole screen canvas while it is closed. A switch takes effect at the next open or close.
/// </summary>
public sealed class DebugMenu : DebugMenuBase
{
    public const string HideMenuLabel = "Toggle Debug menu hidden: ";
    public const string HideAllUILabel = "Toggle All UI hidden: ";

    public DebugButton? toggleHideMenu;
    public DebugButton? toggleHideAllUI;
    public bool allUIHidden;
    public CanvasGroup? allUIGroup;

    protected override void BuildMenu()
    {
        base.BuildMenu();
        isActive = true;
        isHidden = true;
        Relabel();
        ClickedToggleActive();
    }

    public override void CreateAllInputs()
    {
        var screens = CanvasController.Instance.SceneObject;
        allUIGroup = screens.GetComponent<CanvasGroup>() ?? screens.AddComponent<CanvasGroup>();
        toggleHideMenu = CreateButton(HideMenuLabel + Bool(isHidden), () =>
        {
            isHidden = !isHidden;
            Relabel();
        });
        toggleHideAllUI = CreateButton(HideAllUILabel + Bool(allUIHidden), () =>
        {
            allUIHidden = !allUIHidden;
            Relabel();
        });
    }

    private void Relabel()
    {
        if (toggleHideMenu?.title != null) toggleHideMenu.title.Text = HideMenuLabel + Bool(isHidden);
        if (toggleHideAllUI?.title != null) toggleHideAllUI.title.Text = HideAllUILabel + Bool(allUIHidden);
    }

    private static string Bool(bool b) => b ? "True" : "False";

    public override void ClickedToggleActive()
    {
        base.ClickedToggleActive();
        if (allUIGroup.IsLive()) allUIGroup!.Alpha = !isActive && allUIHidden ? 0f : 1f;
    }
}
