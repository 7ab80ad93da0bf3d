using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The level catalogue: every level template (from the folder "Levels"), the funnels that order them, and the
/// templates the game instantiates around a level. Unlike the content catalogue it rebuilds its lists at every
/// initialisation, which therefore may run any number of times.
/// </summary>
public sealed class LevelAssets : SingletonAssetCustom<LevelAssets>
{
    public Level? cleanLevelTemplate;
    public List<LevelSegment> levelSegments = new();
    public List<LevelSequence> levelSequences = new();
    public List<Level> levels = new();
    public GameController? gameController;
    public Material? shapeMaterial;
    public Texture2D? applyToolWithPaintTexture;

    /// <summary>The splat-painting shader of the face, by shader name.</summary>
    public string splatMapShader = "";

    public BlenderController? blenderController;
    public MeltController? meltController;
    public GratingController? gratingController;
    public PlayerControllerCutting? cutController;

    /// <summary>The knife's splash.</summary>
    public ParticleSystem? cutSplashFX;

    // Splashes of loose ingredient bits hitting the bowl.
    public ParticleSystem? bowlRTSplash;
    public ParticleSystem? bowlColorSplat;

    /// <summary>Name of the funnel in use.</summary>
    public string SelectedLevelFunnelId = "";

    public List<LevelFunnelData> funnelDataList = new();

    [NonSerialized] public string[] levelFunnelNames = Array.Empty<string>();

    public Material? flasher;

    // The bonus-level templates per product kind.
    public Level? lipstickLevel;
    public Level? faceMaskLevel;
    public Level? blushLevel;
    public Level? eyeshadowLevel;

    public sealed class LevelFunnelData
    {
        public string funnelName = "";
        public LevelFunnel? funnel;
    }

    public override void Init() => OnValueChanged();

    /// <summary>Rebuilds the level, segment, sequence and funnel-name lists and the current funnel's levels.</summary>
    public override void OnValueChanged()
    {
        levelSegments = Resources.LoadAll<LevelSegment>("LevelSegments");
        levelSequences = Resources.LoadAll<LevelSequence>("LevelSequences");
        funnelDataList ??= new List<LevelFunnelData>();
        levelFunnelNames = funnelDataList.Where(f => f != null).Select(f => f.funnelName).ToArray();
        // Sorted by path, ordinally, whatever the machine's culture.
        levels = Resources.LoadAll<Level>("Levels");
        var current = CurrentLevelFunnelData;
        if (current?.funnel == null)
        {
            Log.Error($"{Name}: SelectedLevelFunnelId '{SelectedLevelFunnelId}' names no funnel with a funnel asset; there are no levels to play");
            return;
        }
        current.funnel.OnValueChanged();
    }

    /// <summary>The first funnel entry named exactly <see cref="SelectedLevelFunnelId"/>; null when none.</summary>
    public LevelFunnelData? CurrentLevelFunnelData
    {
        get
        {
            foreach (var f in funnelDataList)
                if (f != null && f.funnelName == SelectedLevelFunnelId) return f;
            return null;
        }
    }

    private static LevelFunnel? CurrentFunnel => Instance?.CurrentLevelFunnelData?.funnel;

    /// <summary>The current funnel's level at that position; null without a funnel, for an empty slot or out of range.</summary>
    public static Level? GetLevel(int aLevelIndex) => CurrentFunnel?.GetLevel(aLevelIndex);

    public static int GetAmountOfLevels() => CurrentFunnel?.GetAmountOfLevels() ?? 0;

    public static Level? GetLevel(string aLevelName) => CurrentFunnel?.GetLevel(aLevelName);

    /// <summary>The first loaded level whose object has exactly that name, or null.</summary>
    public static Level? GetLevelFromResources(string aName)
    {
        var list = Instance?.levels;
        if (list == null) return null;
        foreach (var l in list)
            if (l != null && l.Name == aName) return l;
        return null;
    }

    /// <summary>The segment named so ignoring letter case; else the first; null when there are none.</summary>
    public static LevelSegment? GetLevelSegment(string segmentName) => FirstIgnoringCase(Instance?.levelSegments, segmentName);

    public static LevelSequence? GetLevelSequence(string sequenceName) => FirstIgnoringCase(Instance?.levelSequences, sequenceName);

    private static T? FirstIgnoringCase<T>(List<T>? list, string name) where T : Component
    {
        if (list == null || list.Count == 0) return null;
        foreach (var e in list)
            if (e != null && string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)) return e;
        return list[0];
    }

    // ---- name lists, each rebuilding the catalogue first ---------------------------------------------

    public List<string> levelNames => Rebuilt(() => levels.Select(l => l.Name));
    public List<string> levelSegmentNames => Rebuilt(() => levelSegments.Select(l => l.Name));
    public List<string> levelSequenceNames => Rebuilt(() => levelSequences.Select(l => l.Name));
    public List<string> levelNamesWithGroups => Rebuilt(() => levels.Select(WithGroup));
    public List<string> levelSegmentNamesWithGroups => Rebuilt(() => levelSegments.Select(WithGroup));
    public List<string> levelSequenceNamesWithGroups => Rebuilt(() => levelSequences.Select(WithGroup));

    private List<string> Rebuilt(Func<IEnumerable<string>> names)
    {
        OnValueChanged();
        return names().ToList();
    }

    private static string WithGroup(CustomSaveLoadBehaviour b) => string.IsNullOrEmpty(b.groupName) ? b.Name : b.groupName + "/" + b.Name;
}
