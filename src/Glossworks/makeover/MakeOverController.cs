/*
 * Spawns the character of a makeover and puts each chosen item on it. StartLevel and
 * StartAvatarMakeover both clone a template under this object, place it, set the camera and go on
 * to the hair step; the avatar start first puts the stored look on and prepares a hidden backdrop.
 * From then on UI_MakeOver calls the Select methods, which find an item by name, hand it to the
 * client and, in avatar mode, write the name to PlayerData. The methods share client, bg and
 * isAvatarMakeover, so a start has to set the mode before its first Select call.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Runs a makeover: a level makeover dresses the level's influencer step by step and wins the level; an
/// avatar makeover dresses the player's avatar on free tabs, storing every pick, then takes its photo,
/// filters it and makes it the avatar icon.
/// </summary>
public sealed partial class MakeOverController : Component
{
    public const int PhotoSize = 1024;
    public const string BackgroundLayer = "Background";
    private const float StepDelay = 1f;

    // The stage where the character stands, and the backdrop behind it for the avatar photo.
    private static readonly Vector3 ClientPosition = new(-31.4f, 1.3f, 20f);
    /// <summary>
    /// The backdrop's Z of 32.36 against the character's 20 leaves 12.36 units of depth between
    /// them.
    /// </summary>
    private static readonly Vector3 BackgroundPosition = new(-35.53f, 34.29f, 32.36f);
    private const float BackgroundScale = 25f;

    public static MakeOverStep currentStep;

    /// <summary>
    /// Decides whether the hair, clothes and makeup picks are saved: with false they change only
    /// the character on stage.
    /// </summary>
    public bool isAvatarMakeover;
    public SpriteRenderer? bg;
    [NonSerialized] public Action? onAvatarMakeoverCompleted;
    /// <summary>
    /// Stays null when no template was found; the dressing methods then find nothing to change and
    /// do not throw.
    /// </summary>
    [NonSerialized] public SceneObject? client;
    /// <summary>
    /// The start value -1 equals no draw from 0 to 3, so the first reaction can be any of them.
    /// </summary>
    [NonSerialized] public int lastRandomAnim = -1;

    /// <summary>The draws of <see cref="PlayRandomAnim"/>; the shared source unless a test seeds its own.</summary>
    [NonSerialized] public RandomSource? random;

    private Level? _level;

    /// <summary>
    /// The level this object sits under, inactive parents included. The result is cached and looked
    /// up again once the cached level is no longer live.
    /// </summary>
    public Level? level
    {
        get
        {
            if (_level.IsLive()) return _level;
            _level = GetComponentInParent<Level>(includeInactive: true);
            return _level;
        }
    }

    /// <summary>
    /// The level the game controller is running, found without regard to this object's own parents,
    /// unlike the level property.
    /// </summary>
    private static Level? CurrentLevel => GameManager.Instance?.gameController?.currentLevel.OrNull();

    /// <summary>
    /// Looked up on each use, so a replaced or destroyed client is never reached through an old
    /// reference.
    /// </summary>
    private MakeOverClient? Client => client.IsLive() ? client!.GetComponent<MakeOverClient>() : null;

    private Animator? ClientAnimator => client.IsLive() ? client!.GetComponentInChildren<Animator>(includeInactive: true) : null;

    // ---- starts ------------------------------------------------------------------------------------

    public void StartLevel()
    {
        UI_ProgressDotsMakeOver.ResetOverlayDots();
        isAvatarMakeover = false;
        var lvl = level;
        // Without a level the name is empty, and the catalogue lookup decides what an empty name
        // yields.
        string influencer = lvl?.makeOverInfluencerName ?? "";
        // The lookup can answer with a different influencer than the one asked for, so the names
        // are compared to report the swap.
        var template = MeshAssets.Instance?.GetInfluencerByName(influencer);
        if (template != null && template.Name != influencer)
            Log.Warning($"Level {lvl?.Name}: the influencer '{influencer}' is not in the catalogue; '{template.Name}' takes part instead");
        client = SpawnClient(template, $"influencer '{influencer}'");
        PlaceClient();
        CameraPositionController.SetCameraPosition(CameraPositions.MakeOverCloseNormal, 0f, false);
        StartSelectHair();
        SetJewels(false);
    }

    public void StartAvatarMakeover(Action? onAvatarCompleted)
    {
        SetMainPanelAlpha(0f);
        isAvatarMakeover = true;
        onAvatarMakeoverCompleted = onAvatarCompleted;
        // Read once up front. The Select calls below then store the same names back unchanged,
        // because isAvatarMakeover is already true.
        var look = PlayerData.avatarSettingsGet;
        SetLevelAvatarShown(false);
        client = SpawnClient(AvatarTemplate(), "avatar");
        // Dressing from the stored look passes false for animate, so the character does not react
        // to choices the player did not just make.
        SelectHair(look.hair, false);
        SelectClothes(look.clothes, false);
        SelectMakeup(look.makeup, false);
        UI_ProgressDotsMakeOver.ResetOverlayDots();
        // Needed before SelectBG can work, since that method returns early without a live
        // backdrop.
        bg = CreateBackground(look.bg);
        PlaceClient();
        CameraPositionController.SetCameraPosition(AvatarFraming(MakeOverStep.Hair, false), 0f, false);
        StartSelectHair();
        SetJewels(false);
    }

    /// <summary>
    /// Clones the template under this object. A missing template is logged and gives null, which
    /// the callers store as the client and carry on with; a missing MakeOverClient only warns, and
    /// the clone is still returned.
    /// </summary>
    private SceneObject? SpawnClient(SceneObject? template, string what)
    {
        if (template == null)
        {
            Log.Error($"{SceneObject.Name}: no {what} template in the catalogue; the makeover has no character");
            return null;
        }
        var made = Instantiate(template, Transform);
        if (made.GetComponent<MakeOverClient>() == null)
            Log.Warning($"{SceneObject.Name}: '{template.Name}' has no MakeOverClient; nothing on it can change");
        return made;
    }

    /// <summary>
    /// Picks the template by the stored index. An empty list returns null before the range check,
    /// so the fallback to avatar 0 has an element to return: with 5 avatars, a stored index of 5 or
    /// -1 is logged and dresses avatar 0.
    /// </summary>
    private static SceneObject? AvatarTemplate()
    {
        var avatars = MeshAssets.Instance?.avatars;
        if (avatars == null || avatars.Count == 0) return null;
        int idx = PlayerData.SelectedAvatarIdx;
        if (idx < 0 || idx >= avatars.Count)
        {
            Log.Warning($"{PlayerDataUtil.FullKey(PlayerData.selectedAvatarIdx)} = {idx} lies outside the {avatars.Count} avatars; dressing avatar 0");
            idx = 0;
        }
        return avatars[idx];
    }

    private void PlaceClient()
    {
        if (!client.IsLive()) return;
        // The angle of pi is a half turn about the vertical axis, so the character's local +Z
        // points along world -Z.
        client!.Transform.SetPositionAndRotation(ClientPosition, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
    }

    /// <summary>
    /// Builds the photo's backdrop as a child of this object and returns it switched off; SelectBG
    /// switches it on with the first background pick.
    /// </summary>
    private SpriteRenderer CreateBackground(string bgName)
    {
        var obj = new SceneObject("AvatarBG");
        obj.Transform.SetParent(Transform, keepWorldPose: false);
        obj.Transform.SetPositionAndRotation(BackgroundPosition, Quaternion.Identity);
        // The scale is local, so any scaling of the parents multiplies the 25.
        obj.Transform.LocalScale = new Vector3(BackgroundScale);
        // A negative result means the layer name is unknown; the object then keeps the layer it
        // was created with.
        int layer = Layers.NameToLayer(BackgroundLayer);
        if (layer >= 0) obj.Layer = layer;
        else Log.Warning($"{SceneObject.Name}: no layer '{BackgroundLayer}'; the photo's backdrop stays on the default layer");
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = ColorStyles.GetAvatarBG(bgName);
        obj.SetActive(false);
        return sr;
    }

    /// <summary>
    /// Switches the running level's own face and makeup objects. Each is checked separately, so a
    /// level that lacks one still has the other switched.
    /// </summary>
    private static void SetLevelAvatarShown(bool shown)
    {
        var lvl = CurrentLevel;
        if (lvl == null) return;
        if (lvl.face.IsLive()) lvl.face!.SceneObject.SetActive(shown);
        if (lvl.makeupApplication.IsLive()) lvl.makeupApplication!.SceneObject.SetActive(shown);
    }

    /// <summary>
    /// While hidden the main panel also lets taps through, so nothing under the makeover reacts to it, and its
    /// screen animator rests, as its shown pose would bring the panel back.
    /// </summary>
    internal static void SetMainPanelAlpha(float alpha)
    {
        var main = CanvasController.GetPanel<UI_Main>();
        if (main == null) return;
        var anim = main.GetComponent<Animator>();
        if (anim != null) anim.Enabled = alpha > 0f;
        // The group is added on the first call if the panel has none, and later calls find it
        // again.
        var group = main.GetComponent<CanvasGroup>() ?? main.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.Interactable = alpha > 0f;
        group.BlocksRaycasts = alpha > 0f;
    }

    // ---- putting items on --------------------------------------------------------------------------

    public void SelectHair(string hairName, bool animate)
    {
        // The lookup is expected to return an item even for an unknown name, as item.name is read
        // unchecked; comparing that name with the request reveals a substitute.
        var item = MeshAssets.GetMakeOverHair(hairName);
        WarnOnFallback("hair", hairName, item.name);
        Client?.WearHair(item);
        if (animate) PlayRandomAnim();
        // Stores the name that was asked for, not that of a substitute: if an unknown name is
        // asked for, it is the unknown name that is saved.
        if (isAvatarMakeover) StoreLook(s => s.hair = hairName);
    }

    public void SelectClothes(string clothesName, bool animate)
    {
        var item = MeshAssets.GetMakeOverClothes(clothesName);
        WarnOnFallback("clothes", clothesName, item.name);
        Client?.WearClothes(item);
        if (animate) PlayRandomAnim();
        if (isAvatarMakeover) StoreLook(s => s.clothes = clothesName);
    }

    /// <summary>
    /// Keeps the head's material and copies the colours listed in MakeOverNames.Colours into it
    /// from the item's material, then the apply amount. If the head or the item's material is
    /// missing, nothing is painted, yet the pick is still stored in avatar mode.
    /// </summary>
    public void SelectMakeup(string makeupName, bool animate)
    {
        var item = MeshAssets.GetMakeOverMakeup(makeupName);
        WarnOnFallback("makeup", makeupName, item.name);
        var head = Client?.headMr.OrNull();
        var source = item.makeupMat;
        Material? headMat = head != null && source != null ? head.Material : null;
        if (headMat != null)
            foreach (var property in MakeOverNames.Colours)
                headMat.SetColor(property, source!.GetColor(property));
        if (animate) PlayRandomAnim();
        if (isAvatarMakeover) StoreLook(s => s.makeup = makeupName);
        // headMat is non-null only when source is too, which is what makes the forgiving source!
        // valid here.
        headMat?.SetFloat(MakeOverNames.Apply, source!.GetFloat(MakeOverNames.Apply));
    }

    public void SelectJewlery(string jewleryName) => SetJewels(true);

    public void SelectBG(string newBG)
    {
        // Without a live backdrop the pick is neither shown nor stored.
        if (!bg.IsLive()) return;
        bg!.Sprite = ColorStyles.GetAvatarBG(newBG);
        StoreLook(s => s.bg = newBG);
        bg.SceneObject.SetActive(true);
    }

    // An empty stored name is a look never chosen, not bad data: it takes the first item silently.
    private void WarnOnFallback(string kind, string asked, string got)
    {
        if (asked.Length > 0 && asked != got)
            Log.Warning($"{SceneObject.Name}: the {kind} '{asked}' is not in the catalogue; '{(got.Length > 0 ? got : "nothing")}' is worn instead");
    }

    private void SetJewels(bool on) => Client?.WearJewels(on);

    // A fresh read for every change, so a pick never writes back another field's stale value.
    private static void StoreLook(Action<PlayerData.AvatarSettings> change)
    {
        var look = PlayerData.avatarSettingsGet;
        change(look);
        PlayerData.avatarSettingsSet = look;
    }

    // ---- reactions ---------------------------------------------------------------------------------

    /// <summary>A reaction other than the last draw; a silent draw (3) is therefore always followed by one that plays.</summary>
    public void PlayRandomAnim()
    {
        // Assigning a seeded source before the call makes the sequence of reactions repeatable.
        var source = random ?? RandomSource.Shared;
        int draw;
        // Draws again until the value differs from the last one: after a 2 only 0, 1 or 3 is
        // accepted, and after a silent 3 only 0, 1 or 2.
        do draw = source.Range(0, 4);
        while (draw == lastRandomAnim);
        lastRandomAnim = draw;
        string? trigger = draw switch
        {
            0 => MakeOverNames.SelectHairTrigger,
            1 => MakeOverNames.SelectClothesTrigger,
            2 => MakeOverNames.SelectMakeupTrigger,
            _ => null,
        };
        if (trigger != null) ClientAnimator?.SetTrigger(trigger);
    }
}
