/*
 * Keeps a list of cards in step with the stored missions and turns presses into changes of that
 * list. A press is resolved by the card's place in btns, goes to Produce, SpeedUp or Collect by
 * the mission's state, and ends in an AsyncMission call followed by UpdateContent. That makes the
 * equal order of btns and the stored missions the rule everything rests on. The currency label has
 * two writers, OnFrame and CountDown, and isCounting decides between them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The sales popup: a card per stored mission, rebuilt at every showing and after every action, since all
/// state lives in the stored list. A card acts on the mission at its own place in the list, so two missions
/// of one sale never act on each other. The currency label counts down after a purchase.
/// </summary>
public class UI_Missions : UI_Popup
{
    public const string AdvertLocation = "speed_up";
    public const string OfferLocation = "sales";
    public const float CountSeconds = 1.5f;

    public UI_MissionsButton? btnTemplate;
    public ParticleSystem? collectFX;
    public Label? currency;
    public LayoutGroup? gridLayout;
    [NonSerialized] public bool isCounting;
    [NonSerialized] public List<UI_MissionsButton> btns = new();

    /// <summary>
    /// Starts at a value no balance is expected to have, so the first ShowCurrency writes the
    /// label.
    /// </summary>
    private int shownCurrency = int.MinValue;

    private static GameManager? Manager => GameManager.Instance.IsLive() ? GameManager.Instance : null;

    public static string Money(int amount) => "<sprite=0>$" + amount.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        base.OnEnable();
        PlayerData.HasEnteredShop = true;
        UpdateContent();
        // A countdown cut short never reaches its own ending, so the flag and the colour it would
        // have restored are reset here.
        StopAllRoutines();
        isCounting = false;
        if (currency != null) currency.Color = Color.Black;
        ShowCurrency(PlayerData.Currency);
        var stored = PlayerData.AsyncMissions;
        if (stored?.missions == null) return;
        // Speed-up offers are reported for missions that are running and not finished, the state
        // in which a press leads to SpeedUp.
        foreach (var m in stored.missions)
            if (m.IsActive && !m.IsDone) ReportOffer(m.missionId);
    }

    protected override void OnFrame()
    {
        if (!isCounting) ShowCurrency(PlayerData.Currency);
    }

    /// <summary>
    /// Called every frame outside a countdown, so an unchanged amount leaves the label alone.
    /// </summary>
    private void ShowCurrency(int amount)
    {
        if (currency == null || amount == shownCurrency) return;
        shownCurrency = amount;
        currency.Text = Money(amount);
    }

    /// <summary>
    /// Refills the missions first, then adds or removes cards until the counts match and sets up
    /// each card again. A missing list counts as empty and removes the cards.
    /// </summary>
    public void UpdateContent()
    {
        AsyncMission.RefillMissions();
        var missions = PlayerData.AsyncMissions?.missions ?? new List<AsyncMission>();
        btns.RemoveAll(b => !b.IsLive());
        if (btnTemplate == null)
        {
            Log.Error($"{SceneObject.Name}: no card template; the sales cannot be shown");
            return;
        }
        while (btns.Count < missions.Count)
        {
            var card = EngineObject.Instantiate(btnTemplate.SceneObject, btnTemplate.Transform.Parent).GetComponent<UI_MissionsButton>()!;
            // The template is left inactive at the end of this method, so a copy made at a later
            // call has to be switched on.
            card.SceneObject.SetActive(true);
            btns.Add(card);
        }
        while (btns.Count > missions.Count)
        {
            // Taking cards from the front is harmless because the rest are set up anew below: with
            // three cards and two missions, the last two become cards 0 and 1.
            EngineObject.DestroyNow(btns[0].SceneObject);
            btns.RemoveAt(0);
        }
        for (int i = 0; i < missions.Count; i++) btns[i].Setup(missions[i], ClickedMissionButton);
        btnTemplate.SceneObject.SetActive(false);
    }

    public void ClickedMissionButton(UI_MissionsButton card)
    {
        int idx = btns.IndexOf(card);
        var record = PlayerData.AsyncMissions;
        if (idx < 0 || record?.missions == null || idx >= record.missions.Count)
        {
            Log.Error($"{SceneObject.Name}: a card outside the stored list was pressed; the cards are rebuilt");
            UpdateContent();
            return;
        }
        var mission = record.missions[idx];
        var sale = mission.sale;
        if (sale == null) return;
        // Neither active nor done means it can be bought, active but not done can be sped up, and
        // done can be collected.
        if (!mission.IsActive && !mission.IsDone) Produce(idx, mission, sale);
        else if (!mission.IsDone) SpeedUp(idx, mission);
        else Collect(idx, card, sale);
    }

    private void Produce(int idx, AsyncMission mission, MeshAssets.SalesData sale)
    {
        int money = PlayerData.Currency;
        // A balance equal to the price is enough: 50 buys at 50, 49 does not.
        if (money < sale.price) return;
        Manager?.SalesInteraction(GameManager.SalesInteractionType.produce, idx);
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        // Uses the balance read before the purchase; reading it after AsyncMission.Produce would
        // start the countdown from the wrong number.
        StartRoutine(CountDown(money, money - sale.price));
        if (!AsyncMission.Produce(idx)) return;
        UpdateContent();
        ReportOffer(mission.missionId);
    }

    private void SpeedUp(int idx, AsyncMission mission)
    {
        // Kept for the callback, which comes later: the list may have changed by then, so SpeedUp
        // gets the id along with the place.
        string id = mission.missionId;
        Manager?.SalesInteraction(GameManager.SalesInteractionType.speedUp, idx);
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        Manager?.RVClicked(OfferLocation, GameManager.AwardType.speedUpSale, id, 0);
        var services = OvraManager.Instance;
        if (!services.IsLive()) return;
        services.ShowRewardingAd(AdvertLocation, watched =>
        {
            if (!watched) return;
            Manager?.RVWatched(OfferLocation, GameManager.AwardType.speedUpSale, id, 1, 0);
            AsyncMission.SpeedUp(idx, id);
            // The advert may end after the popup was closed; OnEnable rebuilds the cards at the
            // next showing anyway.
            if (IsActiveAndEnabled) UpdateContent();
        });
    }

    private void Collect(int idx, UI_MissionsButton card, MeshAssets.SalesData sale)
    {
        Manager?.SalesInteraction(GameManager.SalesInteractionType.collect, idx);
        SoundManager.PlaySound(SoundNames.Collect, Vector3.Zero);
        if (!AsyncMission.Collect(idx)) return;
        // Placed before UpdateContent, which may destroy this card and its button.
        if (collectFX.IsLive() && card.collectButton != null)
        {
            collectFX!.Transform.Position = card.collectButton.Transform.Position;
            collectFX.Play();
        }
        UpdateContent();
    }

    private static void ReportOffer(string missionId) =>
        Manager?.RVImpression(OfferLocation, GameManager.AwardType.speedUpSale, missionId, 0);

    /// <summary>
    /// Lowers the label over CountSeconds, in red. From 100 to 70, halfway through at t = 0.75, it
    /// shows 100 - 30 * 0.5 = 85.
    /// </summary>
    private IEnumerator CountDown(int from, int to)
    {
        isCounting = true;
        if (currency != null) currency.Color = Color.Red;
        float t = CountSeconds;
        while (t > 0f)
        {
            float shown = from + (to - from) * (1f - t / CountSeconds);
            ShowCurrency((int)MathF.Ceiling(shown));
            yield return null;
            t -= Time.DeltaTime;
        }
        if (currency != null) currency.Color = Color.Black;
        isCounting = false;
        // Ends on the stored balance rather than on the computed target, so the label is right
        // even if the currency changed meanwhile.
        ShowCurrency(PlayerData.Currency);
    }

    public void ClickedClose()
    {
        CanvasController.GetPanel<UI_Main>()?.CheckForCollectableSales();
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        Close();
    }
}
