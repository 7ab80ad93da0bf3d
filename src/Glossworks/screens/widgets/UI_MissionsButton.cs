/*
 * Draws one mission as a card in one of three states, ready to produce, counting down or ready to
 * collect, and passes the card to the caller's handler on a press. Setup builds the whole card and
 * keeps the mission and handler; before it has run, OnFrame does nothing. OnFrame then updates the
 * time, the fill and which buttons can be pressed, and calls Setup again when a running mission
 * ends. shownRunning and shownSecond remember what is on screen, so the rebuild comes once and the
 * time text is written only on a change.
 */
using System.Globalization;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// One card of the sales popup. Its three buttons all report the card; the mission's state picks what a press
/// does. While the mission produces, the card counts down each frame and turns to Collect the moment it is done.
/// </summary>
public sealed class UI_MissionsButton : Component
{
    public Button? produceButton;
    public Button? reduceButton;
    public Button? collectButton;
    public Image? ingredientImgTemplate;
    public Image? countdownFill;
    public Label? durationText;
    public Label? countdownText;
    public Label? priceText;
    public Label? rewardText;
    public Image? makeupApplicationTypeImg;
    [NonSerialized] public AsyncMission? currentMission;
    [NonSerialized] public List<Image> ingredientImages = new();

    private Action<UI_MissionsButton>? handler;
    /// <summary>
    /// Whether the last Setup drew the countdown; a card drawn as idle or already done does not
    /// rebuild itself in OnFrame.
    /// </summary>
    private bool shownRunning;
    /// <summary>
    /// The time left is clamped to zero or more, so long.MinValue matches no real second and forces
    /// the next SetTimerText to write.
    /// </summary>
    private long shownSecond = long.MinValue;

    public void Setup(AsyncMission mission, Action<UI_MissionsButton> onClicked)
    {
        currentMission = mission;
        handler = onClicked;
        foreach (var b in Buttons)
        {
            if (b == null) continue;
            b.OnClick = new UiEvent();
            b.OnClick.AddListener(() => onClicked(this));
            // All three are hidden first, as a card set up again may still show the button of its
            // former state; the branches below then show just one.
            b.SceneObject.SetActive(false);
        }

        var sale = mission.sale;
        if (sale == null) Log.Error($"Sales mission '{mission.missionId}': the catalogue has no sales; the card stays empty");
        if (makeupApplicationTypeImg != null) makeupApplicationTypeImg.Sprite = sale?.resultSpr;
        if (sale != null && sale.resultSpr == null) Log.Warning($"Sale '{sale.saleId}': no product picture");
        SetIngredients(sale);

        // Done is tested before active, so a mission that is both shows Collect and not a
        // countdown. The fill goes from 1 when idle, through the share of time left, to 0 when
        // done.
        bool done = mission.IsDone;
        shownRunning = mission.IsActive && !done;
        if (done)
        {
            if (countdownFill != null) countdownFill.FillAmount = 0f;
            collectButton?.SceneObject.SetActive(true);
            durationText?.SceneObject.SetActive(false);
            countdownText?.SceneObject.SetActive(false);
        }
        else if (mission.IsActive)
        {
            if (countdownFill != null) countdownFill.FillAmount = mission.countdown.TimeLeftNormalized();
            durationText?.SceneObject.SetActive(false);
            countdownText?.SceneObject.SetActive(true);
            reduceButton?.SceneObject.SetActive(true);
            if (reduceButton != null) reduceButton.Interactable = ServicesState.AdvertAvailable;
        }
        else
        {
            if (countdownFill != null) countdownFill.FillAmount = 1f;
            produceButton?.SceneObject.SetActive(true);
            durationText?.SceneObject.SetActive(true);
            countdownText?.SceneObject.SetActive(false);
        }

        int minutes = sale?.waitMinutes ?? 0;
        if (durationText != null) durationText.Text = minutes.ToString(CultureInfo.InvariantCulture);
        if (priceText != null) priceText.Text = UI_Missions.Money(sale?.price ?? 0);
        if (rewardText != null) rewardText.Text = UI_Missions.Money(sale?.reward ?? 0);
        shownSecond = long.MinValue;
        SetTimerText();
        RefreshProduceButton();
    }

    private Button?[] Buttons => new[] { produceButton, reduceButton, collectButton };

    /// <summary>
    /// Keeps one picture per ingredient and re-uses those it has: with 4 pictures and a sale of 2,
    /// the front two are destroyed; with 2 and a sale of 4, two are cloned. No sale counts as no
    /// ingredients.
    /// </summary>
    private void SetIngredients(MeshAssets.SalesData? sale)
    {
        var names = sale?.ingredients ?? Array.Empty<MeshAssets.SalesIngredient>();
        // Destroyed pictures leave the list first, so the counts below match what can really be
        // shown.
        ingredientImages.RemoveAll(i => !i.IsLive());
        if (ingredientImgTemplate == null) return;
        // Active while it is copied, so that the copies are active too; it is hidden again at the
        // end.
        ingredientImgTemplate.SceneObject.SetActive(true);
        while (ingredientImages.Count < names.Length)
            ingredientImages.Add(EngineObject.Instantiate(ingredientImgTemplate, ingredientImgTemplate.Transform.Parent));
        while (ingredientImages.Count > names.Length)
        {
            EngineObject.DestroyNow(ingredientImages[0].SceneObject);
            ingredientImages.RemoveAt(0);
        }
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i]?.ingredientName ?? "";
            // The catalogue answers an unknown name with its first ingredient: shown, but said.
            if (MeshAssets.GetIngredientData(name)?.templateObject.OrNull()?.Name != name)
                Log.Warning($"Sale '{sale!.saleId}': ingredients[{i}] '{name}' is not in the catalogue; its first ingredient shows instead");
            ingredientImages[i].Sprite = IngredientIcons.For(name);
        }
        ingredientImgTemplate.SceneObject.SetActive(false);
    }

    /// <summary>Hours, minutes and seconds left; the hours count whole days too, so 25 h reads 25:00:00.</summary>
    public void SetTimerText()
    {
        if (currentMission == null || countdownText == null) return;
        var left = currentMission.countdown.TimeSpanLeft();
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        // The cast drops the fraction: 59.9 s left counts as second 59.
        long second = (long)left.TotalSeconds;
        // The label changes once a second: the frames in between write nothing.
        if (second == shownSecond) return;
        shownSecond = second;
        countdownText.Text = FormatTimeLeft(left);
    }

    /// <summary>
    /// Whole hours carry the days, while Minutes and Seconds are only the parts within the hour:
    /// 90,061 s reads 25:01:01. From 100 hours on, the first part simply grows to three digits.
    /// </summary>
    public static string FormatTimeLeft(TimeSpan left)
    {
        long hours = (long)left.TotalHours;
        return hours.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Minutes.ToString("00", CultureInfo.InvariantCulture)
            + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        var mission = currentMission;
        if (mission == null) return;
        // Finished while shown: the card turns to Collect at once rather than at the next rebuild.
        if (shownRunning && mission.IsDone && handler != null)
        {
            // This Setup finds the mission done and sets shownRunning to false, so the next frame
            // does not come here again.
            Setup(mission, handler);
            return;
        }
        if (mission.IsActive && !mission.IsDone)
        {
            SetTimerText();
            if (countdownFill != null) countdownFill.FillAmount = mission.countdown.TimeLeftNormalized();
            bool advert = ServicesState.AdvertAvailable;
            if (reduceButton != null && reduceButton.Interactable != advert) reduceButton.Interactable = advert;
        }
        RefreshProduceButton();
    }

    /// <summary>
    /// Runs every frame because the player's currency can change while the card shows. Having
    /// exactly the price is enough: at a price of 50, 50 enables the button and 49 does not.
    /// </summary>
    private void RefreshProduceButton()
    {
        if (produceButton == null || currentMission == null) return;
        var sale = currentMission.sale;
        bool can = !currentMission.IsActive && !currentMission.IsDone && sale != null && PlayerData.Currency >= sale.price;
        if (produceButton.Interactable != can) produceButton.Interactable = can;
    }
}
