using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The container page of the selection popup: a button per container suiting the level's product. Advert
/// containers carry a badge and can be pressed only while online with a rewarded advert ready.
/// </summary>
public sealed class UI_SelectContainer : Component
{
    public const string AdvertLocation = "choose_container";

    /// <summary>Cloned as a sibling per container: its first child shows the icon, a second child is the advert badge.</summary>
    public Button? btnTemplate;

    [NonSerialized] public List<Button> btns = new();
    [NonSerialized] public Action? selectCompleted;
    [NonSerialized] public MakeupApplicationType mt;
    [NonSerialized] public List<MeshAssets.MakeUpContainerData> compatibleContainers = new();

    private static Level? CurrentLevel => GameManager.Instance?.gameController?.currentLevel.OrNull();

    private static bool AdvertAvailable
    {
        get
        {
            var services = OvraManager.Instance;
            return services.IsLive() && services.IsConnectedToTheInternet() && services.IsRewardAdReady();
        }
    }

    /// <summary>The level and product the buttons were made for; the page opens on them without making them again.</summary>
    private Level? builtFor;
    private MakeupApplicationType builtType;

    /// <summary>Makes the level's buttons at its start, so the page opens at the mix's end without making them.</summary>
    public void BuildAhead(Level level) => Build(level, level.makeupApplicationType);

    /// <summary>
    /// The advert buttons' badge labels are created at the page's first show, at a mix's end: their room is made
    /// once the level has begun (its first table step), out of the level's load, where the buttons are made.
    /// </summary>
    public void MakeLabelsRoom()
    {
        for (int i = 0; i < btns.Count && i < compatibleContainers.Count; i++)
            if (compatibleContainers[i].isRVContainer && btns[i].IsLive()) Label.MakeRoomIn(btns[i].SceneObject);
    }

    /// <summary>Opens the page for the loaded level; the choice calls onSelectCompleted, then sets the level's container.</summary>
    public void Setup(Action? onSelectCompleted)
    {
        var level = CurrentLevel;
        level?.TrackingStartToolNew("container", level.ingredientGroupSettings.Count);
        selectCompleted = onSelectCompleted;
        var type = level?.makeupApplicationType ?? MakeupApplicationType.Eyes;
        if (level == null || builtFor != level || builtType != type || !AllLive()) Build(level, type);
        if (btnTemplate == null)
        {
            Log.Error("UI_SelectContainer: no button template; no container can be chosen");
            return;
        }
        bool regular = IsRegular(level);
        for (int i = 0; i < btns.Count && i < compatibleContainers.Count; i++)
        {
            var data = compatibleContainers[i];
            if (!data.isRVContainer) continue;
            btns[i].Interactable = AdvertAvailable;
            GameManager.Instance?.RVImpression(AdvertLocation, GameManager.AwardType.container, data.name, regular ? 1 : 0);
        }
    }

    private static bool IsRegular(Level? level) =>
        level != null && !level.isTotalMakeover && !level.isBonusLevel && !level.clientRequestInfo.sponsor;

    private bool AllLive()
    {
        foreach (var b in btns)
            if (!b.IsLive()) return false;
        return true;
    }

    /// <summary>A button per container suiting the product, in the catalogue's order.</summary>
    private void Build(Level? level, MakeupApplicationType type)
    {
        btnTemplate?.SceneObject.SetActive(true);
        foreach (var b in btns)
            if (b.IsLive()) EngineObject.Destroy(b.SceneObject);
        btns.Clear();
        builtFor = level;
        builtType = type;

        mt = type;
        compatibleContainers = MeshAssets.GetCompatibleContainers(mt);
        if (btnTemplate == null)
        {
            Log.Error("UI_SelectContainer: no button template; no container can be chosen");
            return;
        }
        bool regular = IsRegular(level);
        foreach (var data in compatibleContainers)
        {
            var copy = EngineObject.Instantiate(btnTemplate.SceneObject, btnTemplate.Transform.Parent);
            var button = copy.GetComponent<Button>()!;
            btns.Add(button);
            var t = copy.Transform;
            if (t.ChildCount > 1) t.GetChild(1).SceneObject.SetActive(data.isRVContainer);
            var icon = t.ChildCount > 0 ? t.GetChild(0).SceneObject.GetComponent<Image>() : null;
            if (icon != null) icon.Sprite = data.templateObject?.selectIcon;
            var chosen = data;
            button.OnClick.AddListener(() => Clicked(chosen, regular));
            button.OnClick.PrepareCalls();
        }
        btnTemplate.SceneObject.SetActive(false);
    }

    private void Clicked(MeshAssets.MakeUpContainerData data, bool regular)
    {
        if (data.isRVContainer) ClickedAdvert(data, regular);
        else Take(data);
    }

    // Apart, so a plain container's click does not make the advert's callback's closure, made at a method's start.
    private void ClickedAdvert(MeshAssets.MakeUpContainerData data, bool regular)
    {
        var manager = GameManager.Instance;
        manager?.RVClicked(AdvertLocation, GameManager.AwardType.container, data.name, regular ? 1 : 0);
        var services = OvraManager.Instance;
        if (!services.IsLive()) return;
        services.ShowRewardingAd(AdvertLocation, watched =>
        {
            if (!watched) return;
            GameManager.Instance?.RVWatched(AdvertLocation, GameManager.AwardType.container, data.name, 1, regular ? 1 : 0);
            Take(data);
        });
    }

    private void Take(MeshAssets.MakeUpContainerData data)
    {
        selectCompleted?.Invoke();
        var level = CurrentLevel;
        if (level == null) return;
        level.SetContainer(data.templateObject?.Name ?? data.name);
        level.GoToContainer();
    }

    protected override void OnFrame()
    {
        bool available = AdvertAvailable;
        for (int i = 0; i < btns.Count && i < compatibleContainers.Count; i++)
            if (compatibleContainers[i].isRVContainer && btns[i].IsLive()) btns[i].Interactable = available;
    }
}
