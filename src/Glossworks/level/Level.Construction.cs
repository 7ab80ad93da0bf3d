using System.Numerics;
using Glossworks.Engine;
using Glossworks.StableFluids;

namespace Glossworks;

public partial class Level
{
    /// <summary>Where the bowl waits while the cutting board stands at its place, in world space.</summary>
    public static readonly Vector3 BowlOffsidePoint = new(-14f, 0f, 0f);

    /// <summary>The face on the template; the player's avatar replaces it at <see cref="LevelState.Initialize"/>.</summary>
    public MakeupApplication? face;

    /// <summary>The same face as <see cref="face"/>; enabled when the level starts and replaced with it.</summary>
    public MakeupApplication? makeupApplication;

    /// <summary>Parent of every spawned ingredient.</summary>
    public Transform? ingredientPosition;

    /// <summary>The bowl's home: its parent, position and rotation.</summary>
    public Transform? ingredientBowlPosition;

    /// <summary>Kept at <see cref="BowlOffsidePoint"/> by the validation pass.</summary>
    public Transform? ingredientBowlOffsidePosition;

    public Transform? ingredientContainerPosition;

    /// <summary>A shadow that follows the bowl once it is the bowl's child.</summary>
    public Transform? bowlShadow;

    public Texture2D? faceMaskTexture;
    public Texture2D? faceBeforeTexture;

    /// <summary>Overwritten from the last group's style texture (<see cref="SetTextureResult"/>).</summary>
    public Texture2D? faceAfterTexture;

    public MakeOverController? makeOverController;
    public float fillContainerDuration = 2f;
    public string applyToolName = "";

    /// <summary>The player's choice of container replaces it.</summary>
    public string containerName = "";

    /// <summary>Set again at every start: every level asks the player for the container.</summary>
    public bool playerSelectsContainer = true;

    public string bowlName = "";

    /// <summary>The face material set in the style catalogue.</summary>
    public string productName = "";

    public IngredientBowl? bowl;
    public IngredientContainer? container;
    public BlenderController? blenderController;
    public MeltController? meltController;
    public GratingController? gratingController;
    public PlayerControllerCutting? cutController;

    /// <summary>Whatever the template holds; never rebuilt.</summary>
    public CrushController? crushController;

    public string applyToolNamePublic = "";
    public AudioSourceCtrl? audioScoreCount;

    /// <summary>The camera the level's pointer rays use, taken at creation.</summary>
    [NonSerialized] public Camera? cam;

    /// <summary>The glitter flag of the last group's style texture.</summary>
    [NonSerialized] public bool useGlitter;

    /// <summary>The apply tool now standing at the face.</summary>
    [NonSerialized] public SceneObject? applyTool;

    private string LevelLabel => string.IsNullOrEmpty(saveName) ? Name : saveName;

    // ---- creation -------------------------------------------------------------------------------------

    /// <summary>The validation pass: the records get what the flow relies on, and every part built by name is rebuilt.</summary>
    public override void OnValueChanged()
    {
        if (IsTemplate) return;

        if (isTotalMakeover)
        {
            if (!makeOverController.IsLive())
            {
                makeOverController = GetComponentInChildren<MakeOverController>(includeInactive: true);
                if (!makeOverController.IsLive())
                {
                    var t = MeshAssets.Utility.EnsureTransformSimple("MakeOverController", null, Transform, addUnselect: false);
                    makeOverController = t.SceneObject.AddComponent<MakeOverController>();
                }
            }
            foreach (var child in Transform.Children.ToArray())
                if (child != makeOverController!.Transform) child.SceneObject.SetActive(false);
            CleanUp(ref blenderController);
            CleanUp(ref cutController);
            CleanUp(ref gratingController);
            CleanUp(ref meltController);
            CleanUp(ref bowl);
            CleanUp(ref container);
            return;
        }
        if (makeOverController.IsLive()) Destroy(makeOverController!.SceneObject);

        foreach (var child in Transform.Children.ToArray()) child.SceneObject.SetActive(true);

        if (ingredientSetups.Count == 0) ingredientSetups.Add(new IngredientSetup());
        int groups = ingredientSetupGroups.Count;
        while (ingredientGroupSettings.Count < groups) ingredientGroupSettings.Add(new IngredientGroupSetting { mixStepCount = 2 });
        while (ingredientGroupSettings.Count > groups) ingredientGroupSettings.RemoveAt(ingredientGroupSettings.Count - 1);

        base.OnValueChanged();

        RebuildBowl();
        if (!container.IsLive() || container!.Name != containerName)
        {
            if (string.IsNullOrEmpty(containerName)) Log.Info($"Level {LevelLabel}: containerName is empty; no container is built until the player chooses one");
            else if (!ingredientContainerPosition.IsLive()) Log.Warning($"Level {LevelLabel}: ingredientContainerPosition is missing; no container is built");
            else SetContainer(containerName);
        }

        var stations = LevelAssets.Instance;
        Rebuild(ref blenderController, stations?.blenderController, nameof(blenderController));
        Rebuild(ref cutController, stations?.cutController, nameof(cutController));
        Rebuild(ref gratingController, stations?.gratingController, nameof(gratingController));
        Rebuild(ref meltController, stations?.meltController, nameof(meltController));

        if (!ingredientBowlOffsidePosition.IsLive())
            ingredientBowlOffsidePosition = MeshAssets.Utility.EnsureTransform("BowlOffsidePosition", null, Transform, BowlOffsidePoint, addUnselect: true);
        else if (ingredientBowlOffsidePosition!.Position != BowlOffsidePoint)
            ingredientBowlOffsidePosition.Position = BowlOffsidePoint;
    }

    private void RebuildBowl()
    {
        if (bowl.IsLive() && bowl!.Name == bowlName) return;
        if (string.IsNullOrEmpty(bowlName))
        {
            Log.Warning($"Level {LevelLabel}: bowlName is empty; no bowl is built");
            return;
        }
        if (!ingredientBowlPosition.IsLive())
        {
            Log.Warning($"Level {LevelLabel}: ingredientBowlPosition is missing; no bowl is built");
            return;
        }
        var template = MeshAssets.GetBowl(bowlName);
        if (template == null)
        {
            Log.Warning($"Level {LevelLabel}: the catalogue has no bowls; bowl '{bowlName}' is not built");
            return;
        }
        WarnOnFallback(nameof(bowlName), bowlName, template.Name);
        if (bowl.IsLive()) Destroy(bowl!.SceneObject);
        Fluid.ResetInstance();
        bowl = Instantiate(template, ingredientBowlPosition!.Position, ingredientBowlPosition.Rotation, ingredientBowlPosition);
        bowl.Name = bowlName;
    }

    /// <summary>Builds the container of that name at its slot, replacing the current one even when the name is unchanged.</summary>
    public void SetContainer(string cName)
    {
        containerName = cName;
        if (container.IsLive()) Destroy(container!.SceneObject);
        container = null;
        var entry = MeshAssets.GetContainer(containerName);
        if (entry?.templateObject == null)
        {
            Log.Warning($"Level {LevelLabel}: containerName '{containerName}' has no template in the catalogue; no container is built");
            return;
        }
        if (!ingredientContainerPosition.IsLive())
        {
            Log.Warning($"Level {LevelLabel}: ingredientContainerPosition is missing; container '{containerName}' is not built");
            return;
        }
        WarnOnFallback(nameof(containerName), containerName, entry.templateObject.Name);
        var slot = ingredientContainerPosition!;
        container = TakeContainerAhead(entry.templateObject);
        if (container != null)
        {
            container.Transform.SetParent(slot, keepWorldPose: false);
            container.Transform.SetPositionAndRotation(slot.Position, slot.Rotation);
            container.SceneObject.SetActive(true);
        }
        else container = Instantiate(entry.templateObject, slot.Position, slot.Rotation, slot);
        container.Name = containerName;
    }

    /// <summary>
    /// Copies of the containers the level's page offers, made once the level has begun and switched off, for the
    /// player's choice: it then switches its copy on rather than building one in the frame of the tap.
    /// </summary>
    private readonly List<(IngredientContainer template, IngredientContainer copy)> containersAhead = new();

    /// <summary>The page's containers still to copy, one a frame from the level's begin; null when none are left.</summary>
    private List<MeshAssets.MakeUpContainerData>? containersToCopy;
    private int containersCopied;
    private bool containersPlanned;

    /// <summary>
    /// Each frame of the level's kept container routine: once the level has begun (out of its load's frames, whose
    /// budget they would weigh on), copies one more of the page's containers. Each copy is made switched on, as a
    /// built one is, then off, and its collider's shapes are built as it stands at the slot, so the choice's frame
    /// switches it on allocating nothing.
    /// </summary>
    private void CopyNextContainerAhead()
    {
        if (!containersPlanned)
        {
            if (!started) return;
            containersPlanned = true;
            if (isTotalMakeover || !ingredientContainerPosition.IsLive()) return;
            containersToCopy = MeshAssets.GetCompatibleContainers(makeupApplicationType);
        }
        if (containersToCopy == null || !ingredientContainerPosition.IsLive()) return;
        var slot = ingredientContainerPosition!;
        while (containersCopied < containersToCopy.Count)
        {
            var template = containersToCopy[containersCopied++]?.templateObject;
            if (template == null || HasContainerAhead(template)) continue;
            var copy = Instantiate(template, slot.Position, slot.Rotation, slot);
            if (bowl.IsLive()) copy.ReadyAhead(bowl!.pourRenderer.IsLive() ? bowl.pourRenderer!.SharedMaterial : null, bowl.PourMaterial);
            copy.SceneObject.SetActive(false);
            Physics3D.BuildSwitchedOffAhead(copy.SceneObject);
            containersAhead.Add((template, copy));
            return;
        }
        containersToCopy = null;
    }

    private bool HasContainerAhead(IngredientContainer template)
    {
        foreach (var (t, _) in containersAhead)
            if (t == template) return true;
        return false;
    }

    /// <summary>The copy made ahead of that template, given once; null when there is none (or it is gone).</summary>
    private IngredientContainer? TakeContainerAhead(IngredientContainer template)
    {
        for (int i = 0; i < containersAhead.Count; i++)
        {
            if (containersAhead[i].template != template) continue;
            var copy = containersAhead[i].copy;
            containersAhead.RemoveAt(i);
            return copy.IsLive() ? copy : null;
        }
        return null;
    }

    /// <summary>The player's avatar takes the place of the current face, with the apply tool and the after look.</summary>
    public void InitInfluencer()
    {
        var assets = MeshAssets.Instance;
        var avatars = assets?.influencers;
        if (avatars == null || avatars.Count == 0)
        {
            Log.Warning($"Level {LevelLabel}: the catalogue has no influencers; the face stays as it is");
            return;
        }
        int idx = PlayerData.SelectedAvatarIdx;
        if (idx < 0 || idx >= avatars.Count)
        {
            Log.Warning($"Level {LevelLabel}: {PlayerDataUtil.FullKey(PlayerData.selectedAvatarIdx)} = {idx} lies outside the {avatars.Count} influencers; using 0");
            idx = 0;
        }
        var template = avatars[idx];
        if (template == null)
        {
            Log.Warning($"Level {LevelLabel}: influencer {idx} is empty; the face stays as it is");
            return;
        }
        var avatar = Instantiate(template);
        var old = face.IsLive() ? face!.Transform : null;
        if (old != null)
        {
            avatar.Transform.SetParent(old.Parent, keepWorldPose: false);
            avatar.Transform.SetPositionAndRotation(old.Position, old.Rotation);
            Destroy(old.SceneObject);
        }
        else
        {
            Log.Warning($"Level {LevelLabel}: no placeholder face; the avatar stands at the level's origin");
            avatar.Transform.SetParent(Transform, keepWorldPose: false);
        }
        face = makeupApplication = avatar.GetComponentInChildren<MakeupApplication>(includeInactive: true);
        if (face == null) Log.Warning($"Level {LevelLabel}: avatar '{avatar.Name}' has no MakeupApplication");
        // She comes as her portrait shows her; what a rank-up makeover chose since is stored and put on here.
        avatar.GetComponent<MakeOverClient>()?.WearStoredLook(PlayerData.avatarSettingsGet);

        PlaceApplyTool();
        SetTextureResult();

        var renderer = face?.faceRenderers.Count > 0 ? face.faceRenderers[0] : null;
        if (!renderer.IsLive()) return;
        var mat = renderer!.Material;
        if (faceAfterTexture != null) mat.SetTexture("_AfterTex", faceAfterTexture);
        mat.SetFloat("_UseGlitter", useGlitter ? 1f : 0f);
        var mask = assets!.applicationMask?.For(makeupApplicationType);
        if (mask != null) mat.SetTexture("_MaskTex", mask);
    }

    /// <summary>The face's after look and glitter come from the last group's style texture.</summary>
    public void SetTextureResult()
    {
        var last = ingredientGroupSettings.Count > 0 ? ingredientGroupSettings[^1] : null;
        var tex = ColorStyles.GetIngredientTexture(last?.textureName ?? "");
        if (tex == null) return;
        if (last != null) WarnOnFallback("ingredientGroupSettings[^1].textureName", last.textureName, tex.name);
        faceAfterTexture = tex.tex;
        useGlitter = tex.glitter;
    }

    /// <summary>Spawns the current group on its table spots and readies the bowl's liquid and the first tool.</summary>
    public void CreateNewIngredients()
    {
        RemoveOldIngredients();
        currentIngredients.Clear();

        var setups = spawnSetups;
        CurrentIngredientSetupsInto(setups);
        var spots = SpotsFor(setups.Count);
        for (int i = 0; i < setups.Count; i++)
        {
            var setup = setups[i];
            var entry = MeshAssets.GetIngredientData(setup.ingredientType);
            var template = entry?.templateObject;
            if (template == null)
            {
                Log.Warning($"Level {LevelLabel}: ingredientSetups[{currentIngredientSetupIdx + i}].ingredientType '{setup.ingredientType}' has no template in the catalogue; it is not spawned");
                continue;
            }
            if (setup.ingredientType != template.Name)
                WarnOnFallback($"ingredientSetups[{currentIngredientSetupIdx + i}].ingredientType", setup.ingredientType, template.Name);
            var spot = spots.Count > 0 ? spots[Math.Min(i, spots.Count - 1)] : null;
            var point = spot?.Position ?? ingredientPosition?.Position ?? Transform.Position;
            var rotation = spot?.Rotation ?? Quaternion.Identity;

            float cutOffset = template.bowlAction == BowlAction.Cutting ? HeightAboveLowestPoint(template) : 0f;
            point.Y += cutOffset;
            var parent = ingredientPosition.IsLive() ? ingredientPosition : Transform;
            var ingredient = ingredientsAhead.Take(setup, template, point, rotation, parent) ?? Instantiate(template, point, rotation, parent);
            // The template is shared by every level; only the instance learns its offset.
            if (template.bowlAction == BowlAction.Cutting) ingredient.cutStartYOffset = cutOffset;
            currentIngredients.Add(ingredient);
            ingredient.Setup(setup);
        }

        var textures = spawnTextures;
        textures.Clear();
        for (int i = 0; i < currentIngredients.Count; i++)
        {
            currentIngredients[i].SetSplatMapColor(i);
            textures.Add(currentIngredients[i].GetSelectedTexture());
        }
        // A bonus level's mixture is the player's own picks, whatever its template names.
        var named = isBonusLevel || string.IsNullOrEmpty(currentIngredientGroupSetting?.textureName) ? null
            : ColorStyles.GetIngredientTexture(currentIngredientGroupSetting!.textureName);
        if (bowl.IsLive()) bowl!.SetupLiquidMaterial(named, currentIngredients, textures, picksMix: isBonusLevel);

        if (currentIngredients.Count == 0)
        {
            Log.Warning($"Level {LevelLabel}: group {currentIngredientSetupGroupIdx} spawned no ingredient");
            return;
        }
        PlaceCorrectTool(currentIngredients[0]);
        if (currentIngredientSetupIdx == 0) SendLevelStarted();
        TrackingStartToolNew(EnumNames<BowlAction>.Of(currentIngredients[0].bowlAction), currentIngredientSetupGroupIdx);
        ProgressDots?.RefreshIcons();
    }

    // A group's spawn reads its setups and looks into lists kept for it.
    private readonly List<IngredientSetup> spawnSetups = new(4);
    private readonly List<ColorStyles.IngredientTextures?> spawnTextures = new(4);

    /// <summary>The spots of a group of n; a group larger than any list stands its extras on the last spot.</summary>
    private List<Transform> SpotsFor(int n)
    {
        if (n == 0) return new List<Transform>();
        List<Transform>? spots = null;
        if (n - 1 < ingredientPositions.Count) spots = ingredientPositions[n - 1]?.transforms;
        if (spots != null && spots.Count >= n) return spots;
        // Fall back to the largest list there is, so the extras share its last spot.
        var fallback = spots is { Count: > 0 } ? spots : ingredientPositions.LastOrDefault(l => l?.transforms.Count > 0)?.transforms;
        var alive = fallback?.Where(t => t.IsLive()).ToList() ?? new List<Transform>();
        Log.Warning($"Level {LevelLabel}: ingredientPositions has {alive.Count} spots for a group of {n}; the extras stand on the last spot");
        return alive;
    }

    /// <summary>How far the template's pivot stands above the lowest point its renderers reach.</summary>
    private static float HeightAboveLowestPoint(Ingredient template)
    {
        var renderers = template.GetComponentsInChildren<Renderer>(includeInactive: true);
        if (renderers.Count == 0) return 0f;
        float minY = float.MaxValue;
        foreach (var r in renderers) minY = MathF.Min(minY, r.Bounds.Min.Y);
        return template.Transform.Position.Y - minY;
    }

    private void PlaceApplyTool()
    {
        if (applyTool.IsLive()) Destroy(applyTool!);
        applyTool = null;
        var toolPosition = face.IsLive() ? face!.toolPosition : null;
        if (!toolPosition.IsLive())
        {
            Log.Warning($"Level {LevelLabel}: the face has no toolPosition; no apply tool is placed");
            return;
        }
        var entry = MeshAssets.GetApplyTool(applyToolName);
        if (entry?.templateObject == null)
        {
            Log.Warning($"Level {LevelLabel}: applyToolName '{applyToolName}' has no template in the catalogue; no apply tool is placed");
            return;
        }
        WarnOnFallback(nameof(applyToolName), applyToolName, entry.templateObject.Name);
        applyTool = Instantiate(entry.templateObject, toolPosition!.Position, toolPosition.Rotation, toolPosition);
    }

    /// <summary>Every station field gets a fresh instance of the catalogue's template.</summary>
    private void Rebuild<T>(ref T? field, T? template, string fieldName) where T : Component
    {
        if (!field.IsLive()) field = GetComponentInChildren<T>();
        if (field.IsLive()) Destroy(field!.SceneObject);
        field = null;
        if (template == null)
        {
            Log.Warning($"Level {LevelLabel}: LevelAssets has no {fieldName} template; the level has none");
            return;
        }
        field = Instantiate(template, Transform);
        field.Name = template.Name;
    }

    private static void CleanUp<T>(ref T? field) where T : Component
    {
        if (field.IsLive()) Destroy(field!.SceneObject);
        field = null;
    }

    private void WarnOnFallback(string field, string asked, string found)
    {
        if (asked != found) Log.Warning($"Level {LevelLabel}: {field} '{asked}' is not in the catalogue; using '{found}'");
    }
}
