namespace Glossworks;

/// <summary>
/// The selection popup: the product kind and first ingredient of a bonus level, the chosen ingredients of a
/// level, the container. Each entry point opens the popup; the choices themselves come with the popup's own
/// screen.
/// </summary>
public class UI_BonusLevelSelect : UI_Popup
{
    /// <summary>A bonus level: choose the product kind and the first ingredient.</summary>
    public void SelectApplicationAndFirstIngredient() => CanvasController.Open(CanvasController.Popups.BonusLevelSelect);

    /// <summary>Choose the ingredient of a setup the player picks.</summary>
    public void SelectIngredient(int setupIdx) => CanvasController.Open(CanvasController.Popups.BonusLevelSelect);

    /// <summary>Choose the container the bowl is poured into.</summary>
    public void SelectContainer() => CanvasController.Open(CanvasController.Popups.BonusLevelSelect);
}
