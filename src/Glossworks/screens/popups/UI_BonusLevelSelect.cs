using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The selection popup: the product kind and first ingredient of a bonus level, the chosen ingredients of a
/// level, the container. Each entry point opens the popup on its page; the kind and ingredient pages come
/// with the popup's own screen.
/// </summary>
public class UI_BonusLevelSelect : UI_Popup
{
    public SceneObject? tintBG;

    /// <summary>The product-kind page.</summary>
    public SceneObject? makeupTypes;

    public UI_SelectContainer? selectContainer;
    public Label? header;

    /// <summary>The top bar's background, recoloured per page.</summary>
    public Image? topUIBG;

    /// <summary>A bonus level: choose the product kind and the first ingredient.</summary>
    public void SelectApplicationAndFirstIngredient() => CanvasController.Open(CanvasController.Popups.BonusLevelSelect);

    /// <summary>Choose the ingredient of a setup the player picks.</summary>
    public void SelectIngredient(int setupIdx) => CanvasController.Open(CanvasController.Popups.BonusLevelSelect);

    /// <summary>Choose the container the bowl is poured into; the popup closes with the choice.</summary>
    public void SelectContainer()
    {
        if (header != null) header.Text = "CHOOSE CONTAINER";
        tintBG?.SetActive(false);
        selectContainer ??= GetComponentInChildren<UI_SelectContainer>(includeInactive: true);
        makeupTypes?.SetActive(false);
        if (selectContainer == null)
        {
            Log.Error("UI_BonusLevelSelect: no container page; the level's own container is used");
            var level = GameManager.Instance?.gameController?.currentLevel.OrNull();
            level?.GoToContainer();
            return;
        }
        selectContainer.SceneObject.SetActive(true);
        selectContainer.Setup(() => Close());
        CanvasController.Open(CanvasController.Popups.BonusLevelSelect);
    }
}
