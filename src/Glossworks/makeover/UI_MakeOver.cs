/*
 * Builds the makeover overlay's pages and turns taps on option buttons into calls on the
 * controller. An opener sets the step, the mode flags and moc through Reopen, which then opens the
 * overlay; OnEnable reads those fields to choose the level, avatar or background page. The page
 * collects option names and gives them to SetupButtons, which rebuilds the button row and
 * preselects one entry. Tapped options run ClickedButton or ClickedButtonBG, which highlight the
 * button and pass the name to moc. Since step is static, it outlives a single opening.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The overlay that dresses a makeover's character: a picture button per option of the current step, each pick
/// applied at once, a confirm button per step. Three layouts: the level makeover (title bar and step dots), the
/// avatar makeover (step tabs) and the avatar's background page. Only the controller opens it, through the
/// static openers, and it calls back into that controller.
/// </summary>
public sealed partial class UI_MakeOver : UI_Overlay
{
    public Label? title;
    /// <summary>
    /// Cloned once per option in the level layout; btnAvatarTemplate serves both avatar pages.
    /// Child 0 of a button is used as its frame and child 1 as its picture.
    /// </summary>
    public Button? btnTemplate;
    public Button? btnAvatarTemplate;
    /// <summary>
    /// Holds the clones made by SetupButtons, which destroys them on its next run; a button's
    /// position here matches its option's index.
    /// </summary>
    [NonSerialized] public List<Button> btns = new();
    /// <summary>
    /// OpenAvatarBG leaves this unchanged, so the background page still passes the last opened step
    /// to FrameAvatarPage.
    /// </summary>
    public static MakeOverStep step;
    public SceneObject? inputBlocker;
    public SceneObject? makeoverSteps;
    public SceneObject? makeoverStepsAvatar;
    public SceneObject? makeoverStepsAvatarTab;
    public SceneObject? makeoverJewlery;
    public SceneObject? makeoverJewleryAvatar;
    public SceneObject? topUI;
    public Button? jewleryRVBtn;
    public Button? jewleryAvatarRVBtn;
    public Button? jewleryAvatarSelectBtn;
    public SceneObject? scrollViewport;
    public Image? confirmImage;
    /// <summary>
    /// Entry 0 is shown on the avatar's step pages and entry 1 on the background page.
    /// </summary>
    public Sprite[] confirmSprites = Array.Empty<Sprite>();
    /// <summary>
    /// Indexed by the MakeOverStep value, as are stepSelectedSprites and stepProgressImages.
    /// </summary>
    public Sprite[] stepSprites = Array.Empty<Sprite>();
    public Sprite[] stepSelectedSprites = Array.Empty<Sprite>();
    public Image[] stepProgressImages = Array.Empty<Image>();
    public SceneObject? exclusiveOFferText;
    [NonSerialized] public bool isAvatarMakeover;
    [NonSerialized] public bool isAvatarMakeoverSelectBG;
    [NonSerialized] public MakeOverController? moc;
    /// <summary>
    /// A snapshot taken at opening and used to preselect the stored pick; new picks are saved by
    /// the controller, not through this object.
    /// </summary>
    [NonSerialized] public PlayerData.AvatarSettings avatarSettings = new();
    /// <summary>
    /// True once a level's jewelry has been decided; it stays false for the avatar.
    /// </summary>
    [NonSerialized] public bool isDone;

    public string jewleryRvId => isAvatarMakeover ? "avatar_jewlery" : "makeover_jewlery";

    public GameManager.AwardType jewleryRvAdType =>
        isAvatarMakeover ? GameManager.AwardType.avatarJewlery : GameManager.AwardType.makeoverJewlery;

    private static Level? CurrentLevel => GameManager.Instance?.gameController?.currentLevel.OrNull();

    // ---- openers -----------------------------------------------------------------------------------

    public static void Open(MakeOverStep stepToOpen) =>
        Reopen(o =>
        {
            step = stepToOpen;
            // Null when no level is running; option taps then only sound and move the highlight.
            o.moc = CurrentLevel?.makeOverController;
            o.isAvatarMakeover = false;
            o.isAvatarMakeoverSelectBG = false;
        });

    public static void OpenAvatar(MakeOverStep stepToOpen, MakeOverController ctrl) =>
        Reopen(o =>
        {
            step = stepToOpen;
            o.moc = ctrl;
            o.avatarSettings = PlayerData.avatarSettingsGet;
            o.isAvatarMakeover = true;
            o.isAvatarMakeoverSelectBG = false;
        });

    public static void OpenAvatarBG(MakeOverController ctrl) =>
        Reopen(o =>
        {
            o.moc = ctrl;
            o.avatarSettings = PlayerData.avatarSettingsGet;
            o.isAvatarMakeover = true;
            // Set together with isAvatarMakeover, so code that tells the pages apart has to test
            // this flag first.
            o.isAvatarMakeoverSelectBG = true;
        });

    /// <summary>
    /// Fills the overlay's fields before opening it, because OnEnable picks the page from them. A
    /// missing overlay is logged and leaves everything as it was, the static step included, as set
    /// never runs.
    /// </summary>
    private static void Reopen(Action<UI_MakeOver> set)
    {
        var o = CanvasController.GetOverlay<UI_MakeOver>();
        if (o == null)
        {
            Log.Error("UI_MakeOver: the screen manager has no makeover overlay; the makeover cannot go on");
            return;
        }
        set(o);
        o.isDone = false;
        o.inputBlocker?.SetActive(false);
        CanvasController.Open(CanvasController.Overlays.MakeOver);
    }

    // ---- layouts -----------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        base.OnEnable();
        // Clears what the previous page left on; each page then switches on only the groups it
        // needs.
        AllGroupsOff();
        exclusiveOFferText?.SetActive(!isAvatarMakeover);
        if (isAvatarMakeoverSelectBG) OpenBackgroundPage();
        else if (isAvatarMakeover) OpenAvatarPage();
        else OpenLevelPage();
    }

    /// <summary>
    /// Leaves the option list and the top bar alone, so each page has to set scrollViewport and
    /// topUI for itself.
    /// </summary>
    private void AllGroupsOff()
    {
        makeoverJewleryAvatar?.SetActive(false);
        makeoverJewlery?.SetActive(false);
        makeoverSteps?.SetActive(false);
        makeoverStepsAvatar?.SetActive(false);
        inputBlocker?.SetActive(false);
    }

    private void OpenBackgroundPage()
    {
        moc?.FrameAvatarPage(step, true);
        // The page's own title: the last step's would still stand over the backdrops.
        SetTitle("SELECT BACKGROUND");
        scrollViewport?.SetActive(true);
        topUI?.SetActive(false);
        makeoverStepsAvatar?.SetActive(true);
        makeoverStepsAvatarTab?.SetActive(false);
        ShowConfirmSprite(1);
        var names = new List<string>();
        var sprites = ColorStyles.Instance?.avatarBgs;
        // Empty entries in the catalogue are skipped, so a button's index counts usable backdrops,
        // not positions in avatarBgs.
        if (sprites != null)
            foreach (var s in sprites)
                if (s != null) names.Add(s.Name);
        SetupButtons(names, avatarSettings.bg);
    }

    private void OpenLevelPage()
    {
        topUI?.SetActive(true);
        makeoverSteps?.SetActive(true);
        // Jewelry has no list of options, so this branch leaves before LevelOptions and
        // SetupButtons, whose switches have no jewelry case.
        if (step == MakeOverStep.Jewlery)
        {
            SetTitle("SELECT JEWELRY");
            SetupJewlery();
            return;
        }
        // The jewelry page hid the list; a later level makeover opens on its hair page.
        scrollViewport?.SetActive(true);
        SetTitle(StepTitle(step));
        // The empty selection makes SetupButtons pick the first option, so the character already
        // wears something if the player confirms at once.
        SetupButtons(LevelOptions(step), "");
    }

    /// <summary>
    /// Offers what the player's rank lists for the step and preselects the stored choice. The
    /// camera is framed first, and the tabs stay visible on the jewelry step as well.
    /// </summary>
    private void OpenAvatarPage()
    {
        moc?.FrameAvatarPage(step, false);
        // Switched on for every step, then switched off again by SetupJewleryAvatar when the step
        // is jewelry.
        scrollViewport?.SetActive(true);
        ShowConfirmSprite(0);
        topUI?.SetActive(false);
        makeoverStepsAvatar?.SetActive(true);
        makeoverStepsAvatarTab?.SetActive(true);
        SetSelectedStepImage();
        if (step == MakeOverStep.Jewlery)
        {
            SetTitle("SELECT JEWELRY");
            SetupJewleryAvatar();
            return;
        }
        SetTitle(StepTitle(step));
        // Without a rank entry the list of names ends up empty, and SetupButtons logs that and
        // shows no options.
        var rank = MeshAssets.Instance?.GetPlayerRank();
        var entries = step switch
        {
            MakeOverStep.Hair => rank?.hair,
            MakeOverStep.Clothes => rank?.clothes,
            _ => rank?.makeup,
        };
        var names = entries?.Where(e => e != null).Select(e => e.name).ToList() ?? new List<string>();
        var current = step switch
        {
            MakeOverStep.Hair => avatarSettings.hair,
            MakeOverStep.Clothes => avatarSettings.clothes,
            _ => avatarSettings.makeup,
        };
        SetupButtons(names, current);
    }

    private static string StepTitle(MakeOverStep s) => s switch
    {
        MakeOverStep.Hair => "SELECT HAIR",
        MakeOverStep.Clothes => "SELECT CLOTHES",
        _ => "SELECT MAKEUP",
    };

    private void SetTitle(string text)
    {
        if (title.IsLive()) title!.Text = text;
    }

    private void ShowConfirmSprite(int idx)
    {
        // A shorter sprite array leaves the present picture in place instead of throwing.
        if (confirmImage.IsLive() && idx < confirmSprites.Length) confirmImage!.Sprite = confirmSprites[idx];
    }

    public void SetSelectedStepImage()
    {
        for (int i = 0; i < stepProgressImages.Length; i++)
        {
            var img = stepProgressImages[i];
            if (!img.IsLive()) continue;
            // On the clothes step (1), image 1 takes its selected sprite and the others their
            // plain ones. An index beyond the chosen array keeps its old sprite.
            var sprites = i == (int)step ? stepSelectedSprites : stepSprites;
            if (i < sprites.Length) img.Sprite = sprites[i];
        }
    }

    /// <summary>
    /// Finds the catalogue list whose name equals the one the level asks for and returns its item
    /// names in list order. Null lists and null items are passed over.
    /// </summary>
    private List<string> LevelOptions(MakeOverStep s)
    {
        var assets = MeshAssets.Instance;
        var lvl = CurrentLevel;
        var (lists, wanted) = s switch
        {
            MakeOverStep.Hair => (assets?.makeOverHairCompatability, lvl?.makeOverHairCompatabilityName),
            MakeOverStep.Clothes => (assets?.makeOverClothesCompatability, lvl?.makeOverClothesCompatabilityName),
            _ => (assets?.makeOverMakeupCompatability, lvl?.makeOverMakeupCompatabilityName),
        };
        var list = lists?.FirstOrDefault(l => l != null && l.name == wanted);
        if (list == null)
        {
            // The page still shows its confirm button, so the level can go on.
            Log.Error($"{SceneObject.Name}: level {lvl?.Name ?? "(none)"} names the {s} list '{wanted}', which the catalogue lacks; the step has no options");
            return new List<string>();
        }
        // List order matters, as SetupButtons preselects the first name on a level page.
        return list.compatableNames.Where(c => c != null).Select(c => c.name).ToList();
    }

    // ---- option buttons ----------------------------------------------------------------------------

    public void SetupButtons(List<string> selectionNames, string currentSelection)
    {
        // Old buttons go before any early return below, so a step without options does not keep
        // the previous step's buttons on screen.
        foreach (var b in btns)
            if (b.IsLive()) EditorActions.DestroyImmidiate(b.SceneObject);
        btns.Clear();
        var template = isAvatarMakeover ? btnAvatarTemplate : btnTemplate;
        if (selectionNames.Count == 0)
        {
            Log.Error("No selection names set up???");
            return;
        }
        if (template == null)
        {
            Log.Error($"{SceneObject.Name}: no option button template; no option can be picked");
            return;
        }
        // The template is active while it is cloned so that the clones come out active, and it is
        // hidden again after the loop.
        template.SceneObject.SetActive(true);
        for (int u = 0; u < selectionNames.Count; u++)
        {
            // Clones join the template's own parent, so they are laid out where the template sits.
            var button = Instantiate(template.SceneObject, template.Transform.Parent).GetComponent<Button>()!;
            btns.Add(button);
            // Each handler needs its own copy, because a for loop's variable is shared by the
            // closures: with 3 options, every button would otherwise report index 3.
            int idx = u;
            string s = selectionNames[u];
            // A fresh event drops any listeners cloned with the template, so a tap runs only the
            // handler added next.
            button.OnClick = new UiEvent();
            if (isAvatarMakeoverSelectBG) button.OnClick.AddListener(() => ClickedButtonBG(idx, s));
            else button.OnClick.AddListener(() => ClickedButton(idx, s, true));
            SetPicture(button, s);
        }
        template.SceneObject.SetActive(false);

        // An empty name selects entry 0. A name missing from the list gives -1, so nothing is
        // highlighted or put on until a tap: with options A, B and C, a stored B gives 1 and a
        // stored D gives -1.
        int selected = string.IsNullOrEmpty(currentSelection) ? 0 : selectionNames.IndexOf(currentSelection);
        // On the background page this only sounds and marks the stored pick; the backdrop waits for a tap.
        if (selected >= 0) ClickedButton(selected, selectionNames[selected], false);
    }

    private void SetPicture(Button button, string s)
    {
        var t = button.Transform;
        // A button with fewer than two children has no picture, and the method leaves it as it is.
        var picture = t.ChildCount > 1 ? t.GetChild(1).SceneObject.GetComponent<Image>() : null;
        if (picture == null) return;
        // Backdrop names are not makeover items, so they have to be handled before the switch on
        // step, which may still hold an earlier page's value.
        if (isAvatarMakeoverSelectBG)
        {
            picture.Sprite = ColorStyles.GetAvatarBG(s);
            return;
        }
        switch (step)
        {
            case MakeOverStep.Hair: picture.Sprite = MeshAssets.GetMakeOverHair(s).icon; break;
            case MakeOverStep.Clothes: picture.Sprite = MeshAssets.GetMakeOverClothes(s).icon; break;
            case MakeOverStep.Makeup: picture.Sprite = MeshAssets.GetMakeOverMakeup(s).icon; break;
            default: Log.Error("Jewlery not supported, use SetupJewlery"); break;
        }
        // Alpha 0 hides the picture of an item that has no icon.
        picture.Color = new Color(1f, 1f, 1f, picture.Sprite != null ? 1f : 0f);
    }

    /// <summary>
    /// Runs for a tap and for the preselection in SetupButtons, which passes animate as false. It
    /// marks the button first and then has the controller put the item on, so on a preselected page
    /// the character is dressed as soon as the page opens.
    /// </summary>
    public void ClickedButton(int idx, string val, bool animate)
    {
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        Highlight(idx);
        if (isAvatarMakeoverSelectBG || moc == null) return;
        // Only a real tap in avatar mode makes the character react; level picks and preselections
        // change the look silently.
        bool react = animate && isAvatarMakeover;
        switch (step)
        {
            case MakeOverStep.Hair: moc.SelectHair(val, react); break;
            case MakeOverStep.Clothes: moc.SelectClothes(val, react); break;
            case MakeOverStep.Makeup: moc.SelectMakeup(val, react); break;
            default: Log.Error("Jewlery not supported, use CollectJewlery/SkipJewlery"); break;
        }
    }

    /// <summary>
    /// Only a tap gets here, so this is where a backdrop is actually shown and stored.
    /// </summary>
    public void ClickedButtonBG(int idx, string val)
    {
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        Highlight(idx);
        moc?.SelectBG(val);
    }

    /// <summary>
    /// The chosen button shows its own image and hides its frame, and the others do the reverse.
    /// With 3 buttons and idx 1, button 1 has alpha 1 on its image and 0 on its frame, while
    /// buttons 0 and 2 have 0 and 1.
    /// </summary>
    private void Highlight(int idx)
    {
        for (int i = 0; i < btns.Count; i++)
        {
            var b = btns[i];
            // Destroyed buttons are skipped without shifting the indexes of the rest.
            if (!b.IsLive()) continue;
            bool on = i == idx;
            var own = b.GetComponent<Image>();
            if (own != null) own.Color = new Color(1f, 1f, 1f, on ? 1f : 0f);
            var frame = b.Transform.ChildCount > 0 ? b.Transform.GetChild(0).SceneObject.GetComponent<Image>() : null;
            if (frame != null) frame.Color = new Color(1f, 1f, 1f, on ? 0f : 1f);
        }
    }
}
