using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The selection popup: the product kind and first ingredient of a bonus level, the chosen ingredients of a
/// level, the container. Each entry point sets the popup on its page and opens it.
/// </summary>
public class UI_BonusLevelSelect : UI_Popup
{
    public const int GlitterSetupIdx = 2;

    public SceneObject? tintBG;

    /// <summary>The product-kind page.</summary>
    public SceneObject? makeupTypes;

    public UI_SelectIngredient? selectIngredient;
    public UI_SelectContainer? selectContainer;
    [NonSerialized] public MakeupApplicationType mt;
    public SceneObject? checkmarkLipstick;
    public SceneObject? checkmarkEyeshadow;
    public SceneObject? checkmarkBlush;
    public SceneObject? checkmarkFacemask;
    public Label? header;

    /// <summary>The top bar's background, recoloured per page.</summary>
    public Image? topUIBG;

    // Made with the popup: the container page opens at a mix's end.
    private readonly Action closeOnChoice;

    public UI_BonusLevelSelect() => closeOnChoice = () => Close();

    public static bool isSelectingIngredient;
    public static int ingredientIdxToSelect;

    static UI_BonusLevelSelect() => RunReset.Register(() =>
    {
        isSelectingIngredient = false;
        ingredientIdxToSelect = 0;
    });

    /// <summary>
    /// At a level's start: the popup first opens in the middle of the level (a choice after a stir, the container), and its
    /// animator's first binding is the bulk of that opening's cost; bound now, the opening binds again in place.
    /// </summary>
    public static void BindAhead()
    {
        var popup = CanvasController.GetPopup<UI_BonusLevelSelect>();
        var animator = popup?.GetComponent<Animator>();
        if (animator.IsLive()) animator!.Bind();
    }

    /// <summary>The container page's buttons for the level, made at its start rather than at the mix's end.</summary>
    public static void BuildContainerPageAhead(Level level)
    {
        var popup = CanvasController.GetPopup<UI_BonusLevelSelect>();
        if (popup == null) return;
        popup.FindPages();
        popup.selectContainer?.BuildAhead(level);
    }

    /// <summary>Room for the labels the container page shows first at a mix's end (see <see cref="UI_SelectContainer.MakeLabelsRoom"/>).</summary>
    public static void MakeContainerPageRoom()
    {
        var popup = CanvasController.GetPopup<UI_BonusLevelSelect>();
        if (popup == null) return;
        popup.FindPages();
        popup.selectContainer?.MakeLabelsRoom();
    }

    private static GameManager? Manager => GameManager.Instance.IsLive() ? GameManager.Instance : null;
    private static Level? CurrentLevel => Manager?.gameController?.currentLevel.OrNull();

    private void FindPages()
    {
        selectIngredient ??= GetComponentInChildren<UI_SelectIngredient>(includeInactive: true);
        selectContainer ??= GetComponentInChildren<UI_SelectContainer>(includeInactive: true);
    }

    private void SetHeader(string text)
    {
        if (header != null) header.Text = text;
    }

    private void SetTopColour(Color c)
    {
        if (topUIBG != null) topUIBG.Color = c;
    }

    /// <summary>A bonus level: choose the product kind, then the first ingredient.</summary>
    public void SelectApplicationAndFirstIngredient()
    {
        SetHeader("CHOOSE YOUR MAKEUP");
        SetTopColour(new Color(1f, 1f, 1f, 1f));
        FindPages();
        mt = CurrentLevel?.makeupApplicationType ?? MakeupApplicationType.Lips;
        ToggleCheckmark();
        tintBG?.SetActive(true);
        makeupTypes?.SetActive(true);
        selectIngredient?.SceneObject.SetActive(false);
        selectContainer?.SceneObject.SetActive(false);
        CanvasController.Open(CanvasController.Popups.BonusLevelSelect);
    }

    /// <summary>Choose the ingredient of a setup the player picks; setup 2 is the optional glitter.</summary>
    public void SelectIngredient(int ingredientIdx)
    {
        SetHeader("CHOOSE THE NEXT INGREDIENT");
        // Opaque, as on every page: the title would stand over the set's shelves.
        SetTopColour(new Color(1f, 1f, 1f, 1f));
        tintBG?.SetActive(false);
        FindPages();
        ingredientIdxToSelect = ingredientIdx;
        isSelectingIngredient = true;
        makeupTypes?.SetActive(false);
        selectContainer?.SceneObject.SetActive(false);
        var level = CurrentLevel;
        if (selectIngredient == null || level == null)
        {
            Log.Error($"UI_BonusLevelSelect: {(level == null ? "no level" : "no ingredient page")} to choose setup {ingredientIdx}; the level keeps its own");
            level?.SelectedCustomIngredients(new List<Level.OverwriteIngredient>
                { new(ingredientIdx, ingredientIdx >= 0 && ingredientIdx < level.ingredientSetups.Count ? level.ingredientSetups[ingredientIdx].ingredientType : "") });
            return;
        }
        var page = selectIngredient;
        selectIngredient.SceneObject.SetActive(true);
        void Chosen() => Close(() =>
        {
            var current = CurrentLevel;
            current?.SelectedCustomIngredients(page.selectedIngredients);
            CanvasController.GetPanel<UI_Ingame>()?.GetComponentInChildren<UI_ProgressDots>(includeInactive: true)?.RefreshIcons();
        });
        if (ingredientIdx == GlitterSetupIdx) selectIngredient.SelectGlitterForLevel(level, ingredientIdx, Chosen);
        else selectIngredient.SelectIngredientsForLevel(level, ingredientIdx, Chosen);
        CanvasController.Open(CanvasController.Popups.BonusLevelSelect);
    }

    /// <summary>Choose the container the bowl is poured into; the popup closes with the choice.</summary>
    public void SelectContainer()
    {
        SetHeader("CHOOSE CONTAINER");
        // Its own colour, whatever page came before: this title sits over the set.
        SetTopColour(new Color(1f, 1f, 1f, 1f));
        tintBG?.SetActive(false);
        FindPages();
        makeupTypes?.SetActive(false);
        selectIngredient?.SceneObject.SetActive(false);
        if (selectContainer == null)
        {
            Log.Error("UI_BonusLevelSelect: no container page; the level's own container is used");
            CurrentLevel?.GoToContainer();
            return;
        }
        selectContainer.SceneObject.SetActive(true);
        selectContainer.Setup(closeOnChoice);
        CanvasController.Open(CanvasController.Popups.BonusLevelSelect);
    }

    public void ClickedLipstick() => Pick(MakeupApplicationType.Lips);

    public void ClickedFaceMask() => Pick(MakeupApplicationType.Face);

    public void ClickedBlush() => Pick(MakeupApplicationType.Cheeks);

    public void ClickedEyeshadow() => Pick(MakeupApplicationType.Eyes);

    private void Pick(MakeupApplicationType kind)
    {
        mt = kind;
        ToggleCheckmark();
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
    }

    public void ToggleCheckmark()
    {
        checkmarkEyeshadow?.SetActive(mt == MakeupApplicationType.Eyes);
        checkmarkLipstick?.SetActive(mt == MakeupApplicationType.Lips);
        checkmarkBlush?.SetActive(mt == MakeupApplicationType.Cheeks);
        checkmarkFacemask?.SetActive(mt == MakeupApplicationType.Face);
    }

    public void ClickedChoose()
    {
        tintBG?.SetActive(false);
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        var catalogue = LevelAssets.Instance;
        var template = mt switch
        {
            MakeupApplicationType.Lips => catalogue?.lipstickLevel,
            MakeupApplicationType.Face => catalogue?.faceMaskLevel,
            MakeupApplicationType.Cheeks => catalogue?.blushLevel,
            _ => catalogue?.eyeshadowLevel,
        };
        LoadLevel(template);
        // Opaque: this title sits over the set and the client's sign, which would show through a clear banner.
        SetTopColour(new Color(1f, 1f, 1f, 1f));
        SetHeader("PICK STARTING INGREDIENT");
    }

    /// <summary>Loads the bonus template of the chosen kind and asks for its first ingredient, then starts it.</summary>
    public void LoadLevel(Level? template)
    {
        makeupTypes?.SetActive(false);
        if (template.IsLive()) GameController.overrideLevel = template;
        else Log.Error($"UI_BonusLevelSelect: the level catalogue has no bonus template for {mt}; the loaded level is played");
        Manager?.LoadLevel(null);
        var level = CurrentLevel;
        FindPages();
        if (level == null || selectIngredient == null)
        {
            Log.Error("UI_BonusLevelSelect: no level or no ingredient page for the first ingredient; the level starts as it is");
            Close(() => Manager?.StartLevel(true));
            return;
        }
        var page = selectIngredient;
        page.SelectIngredientsForLevel(level, 0, () =>
        {
            Level.snappedToControllerOnStart = false;
            var loaded = CurrentLevel;
            if (loaded != null && loaded.ingredientSetups.Count > 0 && page.selectedIngredients.Count > 0)
                loaded.ingredientSetups[0].ingredientType = page.selectedIngredients[0].newIngredient;
            Close(() => Manager?.StartLevel(true));
        });
    }
}
