/*
 * Lists the funnel's unlockable ingredients, one element each, and shows the player's currency. On
 * each enable, OnEnable keeps the live elements, adds or removes some to match the list and sets
 * them all up again, while OnFrame rewrites the currency label only when the amount changes.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Every ingredient the current funnel unlocks, in funnel order, with the level that unlocks each locked one.</summary>
public class UI_UnlockedIngredients : UI_Popup
{
    public UI_UnlockedIngredientElement? template;
    [NonSerialized] public List<UI_UnlockedIngredientElement> elements = new();
    public LayoutGroup? gridLayout;
    public Label? currency;

    /// <summary>
    /// Starts at a value no ordinary amount has, which makes the first OnFrame write the label.
    /// </summary>
    private int shownCurrency = int.MinValue;

    protected override void OnEnable()
    {
        base.OnEnable();
        var funnel = LevelAssets.Instance?.CurrentLevelFunnelData?.funnel;
        var all = funnel?.AllUnlockableIngredients() ?? new List<string>();
        var unlocked = funnel?.AllUnlockedIngredients() ?? new List<string>();
        elements.RemoveAll(e => !e.IsLive());
        if (template == null)
        {
            Log.Error($"{SceneObject.Name}: no entry template; the list stays empty");
            return;
        }
        template.SceneObject.SetActive(true);
        while (elements.Count < all.Count) elements.Add(EngineObject.Instantiate(template, template.Transform.Parent));
        // Dropping from the front is fine because the loop below sets up every element that
        // remains.
        while (elements.Count > all.Count)
        {
            EngineObject.DestroyNow(elements[0].SceneObject);
            elements.RemoveAt(0);
        }
        template.SceneObject.SetActive(false);
        // funnel cannot be null inside the loop: without a funnel, all is empty.
        for (int i = 0; i < all.Count; i++)
            elements[i].Setup(all[i], unlocked.Contains(all[i]), funnel!.GetUnlocksAtLevelIdx(all[i]));
        shownCurrency = int.MinValue;
    }

    protected override void OnFrame()
    {
        int amount = PlayerData.Currency;
        if (currency == null || amount == shownCurrency) return;
        shownCurrency = amount;
        currency.Text = UI_Missions.Money(amount);
    }

    public void ClickedClose()
    {
        SoundManager.PlaySound(SoundNames.Pop, System.Numerics.Vector3.Zero);
        Close();
    }
}
