/*
 * Offers the ingredients for one setup of a level and hands the player's pick back through a
 * callback. Both public Select methods go through Open, which stores the level, index and callback
 * and then has Setup build the buttons; Setup reads the stored level, so that order matters. A
 * press runs Choose, which goes on to ClickedIngredient at once or after a watched advert, and
 * ClickedConfirmSelection records the result before it invokes the callback. OnFrame pairs btns
 * with choices by index, so Setup adds buttons in the order of choices.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The ingredient page of the selection popup: a button per ingredient the setup offers, advert ingredients
/// with a badge and pressable only while an advert is ready, and a no-thanks button for the optional glitter.
/// </summary>
public sealed class UI_SelectIngredient : Component
{
    public const string AdvertLocation = "choose_ingredient";

    [NonSerialized] public List<Button> btns = new();

    /// <summary>Cloned per ingredient: its first child shows the icon, its second is the advert badge.</summary>
    public Button? btnTemplate;

    public Button? noThxTemplate;
    [NonSerialized] public Ingredient? selectedIngredient;
    [NonSerialized] public int currentIngredientIdx;
    [NonSerialized] public Action? onSelectCompleted;
    /// <summary>
    /// The answer the caller reads once onSelectCompleted runs: one entry after a choice, none
    /// after a no-thanks. Open empties this same list instance, so a reference kept from an earlier
    /// selection is emptied with it.
    /// </summary>
    [NonSerialized] public List<Level.OverwriteIngredient> selectedIngredients = new();
    [NonSerialized] public Level? sourceLevel;
    [NonSerialized] public MakeupApplicationType mt;
    [NonSerialized] public int ingredientSetupIdx;

    private readonly List<Ingredient> choices = new();

    public void SelectIngredientsForLevel(Level level, int toSelect, Action onCompleted) => Open(level, toSelect, onCompleted, false);

    public void SelectGlitterForLevel(Level level, int toSelect, Action onCompleted) => Open(level, toSelect, onCompleted, true);

    /// <summary>
    /// An index outside the level's setups is logged, yet Setup still runs with no preselected
    /// ingredient, so the popup shows either way.
    /// </summary>
    private void Open(Level level, int toSelect, Action onCompleted, bool withNoThanks)
    {
        selectedIngredients.Clear();
        sourceLevel = level;
        currentIngredientIdx = toSelect;
        onSelectCompleted = onCompleted;
        SceneObject.SetActive(true);
        Ingredient? preselected = null;
        if (toSelect >= 0 && toSelect < level.ingredientSetups.Count)
        {
            // Where the player chooses, the group's first ingredient is the preselection;
            // otherwise it is the setup's own type. It stands in selectedIngredient until a button
            // is pressed, and is the last resort when there are no choices.
            var setup = level.ingredientSetups[toSelect];
            preselected = setup.playerSelectsIngredient
                ? MeshAssets.Instance?.GetIngredientGroup(setup.selectionGroupName)?.ingredients.FirstOrDefault()
                : MeshAssets.GetIngredientData(setup.ingredientType)?.templateObject;
        }
        else Log.Error($"Level {level.Name}: no ingredient setup {toSelect} to choose");
        Setup(preselected, toSelect, level.makeupApplicationType, withNoThanks);
    }

    /// <summary>
    /// Rebuilds all buttons from scratch, so it can run again on the same object. With no
    /// sourceLevel there are no choices, and only a live template can then supply a button.
    /// </summary>
    public void Setup(Ingredient? template, int setupIdx, MakeupApplicationType kind, bool withNoThanks)
    {
        mt = kind;
        ingredientSetupIdx = setupIdx;
        // The clones are not activated one by one, so both templates have to be active while they
        // are copied; they are hidden again at the end.
        btnTemplate?.SceneObject.SetActive(true);
        noThxTemplate?.SceneObject.SetActive(true);
        selectedIngredient = template;
        foreach (var b in btns)
            if (b.IsLive()) EngineObject.DestroyNow(b.SceneObject);
        btns.Clear();

        var level = sourceLevel;
        choices.Clear();
        choices.AddRange(Choices(level, kind, setupIdx));
        if (choices.Count == 0)
        {
            Log.Error("Compatability not setup for: " + kind);
            // A plain choice with nothing to offer still answers with the setup's own ingredient: with no button
            // the level would wait for ever.
            var own = OwnIngredient(level, setupIdx) ?? template;
            if (!withNoThanks && own.IsLive()) choices.Add(own!);
        }
        // Passed unchanged to the three advert reports: 1 for an ordinary level, 0 for a makeover,
        // bonus or sponsor level or when no level is set.
        bool regular = level != null && !level.isTotalMakeover && !level.isBonusLevel && !level.clientRequestInfo.sponsor;
        int rvAdd = regular ? 1 : 0;
        if (btnTemplate != null)
        {
            foreach (var ingredient in choices)
            {
                var copy = EngineObject.Instantiate(btnTemplate.SceneObject, btnTemplate.Transform.Parent);
                var button = copy.GetComponent<Button>()!;
                var t = copy.Transform;
                var icon = t.ChildCount > 0 ? t.GetChild(0).SceneObject.GetComponent<Image>() : null;
                if (icon != null) icon.Sprite = ingredient.ingredientIcon ?? IngredientIcons.For(ingredient.Name);
                if (t.ChildCount > 1) t.GetChild(1).SceneObject.SetActive(ingredient.isRVIngredient);
                // button and chosen are declared inside the loop, so each listener keeps its own
                // pair.
                var chosen = ingredient;
                button.OnClick.AddListener(() => Choose(button, chosen, rvAdd));
                btns.Add(button);
                button.Interactable = true;
                if (ingredient.isRVIngredient)
                {
                    // Only the starting state, since OnFrame follows the advert's availability
                    // from here on. The impression is reported once per button built, even when no
                    // advert is ready.
                    button.Interactable = ServicesState.AdvertAvailable;
                    GameManager.Instance?.RVImpression(AdvertLocation, GameManager.AwardType.ingredient, ingredient.Name, rvAdd);
                }
            }
        }
        else Log.Error($"{SceneObject.Name}: no ingredient button template; nothing can be chosen");
        // Added after the ingredient buttons so that it does not shift the indexes they share with
        // choices.
        if (withNoThanks && noThxTemplate != null)
        {
            var copy = EngineObject.Instantiate(noThxTemplate.SceneObject, noThxTemplate.Transform.Parent);
            var button = copy.GetComponent<Button>()!;
            btns.Add(button);
            button.OnClick.AddListener(() => ClickedNoThx(button));
        }
        btnTemplate?.SceneObject.SetActive(false);
        noThxTemplate?.SceneObject.SetActive(false);
    }

    private static Ingredient? OwnIngredient(Level? level, int setupIdx) =>
        level != null && setupIdx >= 0 && setupIdx < level.ingredientSetups.Count
            ? MeshAssets.GetIngredientData(level.ingredientSetups[setupIdx].ingredientType)?.templateObject
            : null;

    // A missing group or compatibility list counts as empty.
    private static List<Ingredient> Choices(Level? level, MakeupApplicationType kind, int setupIdx)
    {
        var catalogue = MeshAssets.Instance;
        if (catalogue == null || level == null) return new();
        // Bonus levels ask the catalogue by application type and setup index; other levels use the
        // group named in the setup, after a range check. The result is a new list without dead
        // entries, so the catalogue's own list is not changed.
        var found = level.isBonusLevel
            ? catalogue.GetCompatibleIngredients(kind, setupIdx)
            : setupIdx >= 0 && setupIdx < level.ingredientSetups.Count
                ? catalogue.GetIngredientGroup(level.ingredientSetups[setupIdx].selectionGroupName)?.ingredients
                : null;
        return found?.Where(i => i.IsLive()).ToList() ?? new();
    }

    private void Choose(Button button, Ingredient ingredient, int rvAdd)
    {
        if (!ingredient.isRVIngredient)
        {
            ClickedIngredient(button, ingredient);
            return;
        }
        // The click is reported before the services are checked, so it counts even when no advert
        // can be shown.
        GameManager.Instance?.RVClicked(AdvertLocation, GameManager.AwardType.ingredient, ingredient.Name, rvAdd);
        var services = OvraManager.Instance;
        if (!services.IsLive()) return;
        services.ShowRewardingAd(AdvertLocation, watched =>
        {
            // An advert that was not watched through records nothing and leaves the popup open for
            // another choice.
            if (!watched) return;
            GameManager.Instance?.RVWatched(AdvertLocation, GameManager.AwardType.ingredient, ingredient.Name, 1, rvAdd);
            ClickedIngredient(button, ingredient);
        });
    }

    public void ClickedIngredient(Button button, Ingredient ingredient)
    {
        // Has to come before ClickedConfirmSelection, which takes the name it records from this
        // field.
        selectedIngredient = ingredient;
        UnsetSelected();
        ClickedConfirmSelection();
        SoundManager.PlaySound(SoundNames.Pop, System.Numerics.Vector3.Zero);
    }

    public void ClickedConfirmSelection()
    {
        selectedIngredients.Add(new Level.OverwriteIngredient(currentIngredientIdx, selectedIngredient.IsLive() ? selectedIngredient!.Name : ""));
        // Hidden before the callback runs: if the callback opens the next selection on this
        // object, Open's activation is the last word and is not undone here.
        SceneObject.SetActive(false);
        onSelectCompleted?.Invoke();
    }

    /// <summary>
    /// Answers with a fresh empty list, which lets the callback tell a refusal from a choice.
    /// </summary>
    public void ClickedNoThx(Button button)
    {
        selectedIngredients = new List<Level.OverwriteIngredient>();
        UnsetSelected();
        onSelectCompleted?.Invoke();
    }

    /// <summary>
    /// Makes the button pressable for either value of selected; OnFrame disables advert buttons
    /// again while no advert is available.
    /// </summary>
    public void ButtonSetSelected(Button button, bool selected)
    {
        if (button.IsLive()) button.Interactable = true;
    }

    public void UnsetSelected()
    {
        foreach (var b in btns) ButtonSetSelected(b, false);
    }

    protected override void OnFrame()
    {
        bool available = ServicesState.AdvertAvailable;
        // The double bound leaves out the no-thanks button: with 3 choices and 4 buttons, i stops
        // at 2. Interactable is written only when it differs.
        for (int i = 0; i < choices.Count && i < btns.Count; i++)
            if (choices[i].isRVIngredient && btns[i].IsLive() && btns[i].Interactable != available) btns[i].Interactable = available;
    }
}
