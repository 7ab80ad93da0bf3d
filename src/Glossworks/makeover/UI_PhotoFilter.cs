using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Shows a fresh photo with a button per filter; every filter but the plain one costs a rewarded advert. It
/// owns the photo it is given and the picture it shows, and hands a new filtered picture to the opener when
/// it closes. While shown it holds the time scale at 0; once its close begins it lets go, so the opener's
/// restore holds during the close animation.
/// </summary>
public sealed class UI_PhotoFilter : UI_Overlay
{
    public const string AdvertLocation = "photo_filter";

    public Label? title;
    public Button? btnTemplate;
    public SceneObject? bg;
    public RawImage? photoImage;
    public List<FilterSetup> filters = new();
    public SceneObject? avatarUpgradeBG;
    public SceneObject? profilePicText;

    [NonSerialized] public List<Button> btns = new();
    [NonSerialized] public PhotoFilterType selectedFilter;
    [NonSerialized] public Action<RenderTexture>? onComplete;
    [NonSerialized] public RenderTexture? currentResultRT;
    [NonSerialized] public RenderTexture? sourceRT;

    private bool closing;

    public Material? selectedFilterMat => GetFilterSetup(selectedFilter).mat;

    /// <summary>Takes <paramref name="source"/> over; <paramref name="onCompleted"/> later owns the filtered picture it receives.</summary>
    public static void Open(RenderTexture source, Action<RenderTexture>? onCompleted, bool useBG)
    {
        var overlay = CanvasController.GetOverlay<UI_PhotoFilter>();
        if (overlay == null)
        {
            Log.Error("UI_PhotoFilter: the screen manager has no photo filter overlay; the photo goes back unfiltered");
            onCompleted?.Invoke(source);
            return;
        }
        overlay.Show(source, onCompleted, useBG);
    }

    private void Show(RenderTexture source, Action<RenderTexture>? onCompleted, bool useBG)
    {
        // A second opening before the first closed: its pictures are nobody's any more.
        if (!ReferenceEquals(sourceRT, source)) PhotoTextures.Free(sourceRT);
        PhotoTextures.Free(currentResultRT);
        currentResultRT = null;
        closing = false;
        bg?.SetActive(useBG);
        avatarUpgradeBG?.SetActive(useBG);
        profilePicText?.SetActive(useBG);
        onComplete = onCompleted;
        sourceRT = source;
        BuildButtons();
        SetFilter(0, PhotoFilterType.None);
        CanvasController.Open(CanvasController.Overlays.PhotoFilter);
    }

    private void BuildButtons()
    {
        var values = Enum.GetValues<PhotoFilterType>();
        if (btnTemplate == null)
        {
            Log.Error($"{SceneObject.Name}: no filter button template; only the plain photo can be confirmed");
            return;
        }
        btnTemplate.SceneObject.SetActive(true);
        btns.RemoveAll(b => !b.IsLive());
        while (btns.Count < values.Length)
            btns.Add(Instantiate(btnTemplate.SceneObject, btnTemplate.Transform.Parent).GetComponent<Button>()!);
        for (int i = 0; i < values.Length; i++)
        {
            var f = values[i];
            int idx = i;
            var button = btns[i];
            button.OnClick = new UiEvent();
            button.OnClick.AddListener(() => SetFilter(idx, f));
            var setup = i < filters.Count ? filters[i] : GetFilterSetup(f);
            var fb = button.GetComponent<FilterButton>();
            if (fb != null)
            {
                if (fb.icon.IsLive())
                {
                    fb.icon!.Color = setup.color;
                    fb.icon.Sprite = setup.icon;
                }
                fb.rvIcon?.SceneObject.SetActive(i > 0);
                if (fb.filterName.IsLive()) fb.filterName!.Text = setup.name;
            }
            if (i > 0) GameManager.Instance?.RVImpression(AdvertLocation, GameManager.AwardType.photoFilter, f.ToString(), 0);
        }
        btnTemplate.SceneObject.SetActive(false);
    }

    public void SetFilter(int btnIdx, PhotoFilterType filterType)
    {
        if (filterType == PhotoFilterType.None)
        {
            Choose(btnIdx, filterType);
            return;
        }
        var name = filterType.ToString();
        GameManager.Instance?.RVClicked(AdvertLocation, GameManager.AwardType.photoFilter, name, 0);
        var services = OvraManager.Instance;
        if (!services.IsLive()) return;
        services.ShowRewardingAd(AdvertLocation, watched =>
        {
            if (!watched || !this.IsLive()) return;
            GameManager.Instance?.RVWatched(AdvertLocation, GameManager.AwardType.photoFilter, name, 1, 0);
            Choose(btnIdx, filterType);
            Close();
        });
    }

    private void Choose(int btnIdx, PhotoFilterType filterType)
    {
        selectedFilter = filterType;
        Refresh();
        for (int i = 0; i < btns.Count; i++)
        {
            var mark = btns[i].IsLive() ? btns[i].GetComponent<FilterButton>()?.selectedIcon : null;
            if (mark.IsLive()) mark!.Color = new Color(1f, 1f, 1f, i == btnIdx ? 1f : 0f);
        }
    }

    private void Refresh()
    {
        // The filter covers the whole picture, so the next one is drawn over the one shown: a new texture for
        // each tap cost the software renderer more than the filter itself.
        if (sourceRT.IsLive() && currentResultRT.IsLive() && currentResultRT!.Width == sourceRT!.Width
            && currentResultRT.Height == sourceRT.Height && currentResultRT.Format == sourceRT.Format)
        {
            DrawFiltered(currentResultRT);
        }
        else
        {
            PhotoTextures.Free(currentResultRT);
            currentResultRT = ApplyEffect();
        }
        if (photoImage.IsLive()) photoImage!.Texture = currentResultRT;
    }

    /// <summary>A new texture, the source seen through the selected filter; the caller owns it. Null without a source.</summary>
    public RenderTexture? ApplyEffect()
    {
        if (!sourceRT.IsLive()) return null;
        var result = RenderTexture.CreateLike(sourceRT!, "FilteredPhoto");
        DrawFiltered(result);
        return result;
    }

    private void DrawFiltered(RenderTexture target)
    {
        PhotoFilterKernels.EnsureRegistered();
        Graphics.Blit(sourceRT!, target, selectedFilterMat);
    }

    public RenderTexture? GetResult() => ApplyEffect();

    public override void Close()
    {
        closing = true;
        base.Close();
        var deliver = onComplete;
        onComplete = null;
        if (deliver != null)
        {
            var picture = ApplyEffect();
            if (picture != null) deliver(picture);
        }
        PhotoTextures.Free(currentResultRT);
        PhotoTextures.Free(sourceRT);
        currentResultRT = null;
        sourceRT = null;
        if (photoImage.IsLive()) photoImage!.Texture = null;
    }

    public FilterSetup GetFilterSetup(PhotoFilterType filter)
    {
        if (filters == null || filters.Count == 0)
        {
            Log.Error("No filter setups!!!!");
            return new FilterSetup();
        }
        foreach (var s in filters)
            if (s != null && s.filter == filter) return s;
        Log.Error("No matching filter setup!!!! " + filter);
        return filters[0] ?? new FilterSetup();
    }

    /// <summary>The authoring rule: one setup per filter, the first of duplicates kept, sorted by filter.</summary>
    public void NormaliseFilters()
    {
        var kept = new List<FilterSetup>();
        foreach (var f in Enum.GetValues<PhotoFilterType>())
            kept.Add(filters.FirstOrDefault(s => s != null && s.filter == f) ?? new FilterSetup { filter = f });
        filters = kept;
    }

    protected override void OnFrame()
    {
        if (!closing) Time.TimeScale = 0f;
    }
}
