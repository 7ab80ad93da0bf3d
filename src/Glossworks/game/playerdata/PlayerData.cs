using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The player's progress and settings. Every property reads the store when read and writes it when set; there
/// is no load or save step. Setting a number or a switch raises <see cref="OnValueChanged"/> afterwards, even
/// when the value did not change; the records, the id counter and the icon do not.
/// </summary>
public static partial class PlayerData
{
    // Keys, without the "PlayerData:" prefix. Two are irregular on purpose: stored data already uses them.
    public const string soundEnabled = "soundEnabled";
    public const string musicEnabled = "musicEnabled";
    public const string vibrateEnabled = "vibrateEnabled";
    public const string selectedLevelIdx = "selectedLevelIdx";
    public const string avatarExpLevelIdx = "avatarExpLevelIdx";
    public const string totalLevelIdx = "totalLevelIdx";
    public const string regularLevelIdx = "regularLevelIdx";
    public const string regularLevelsCompleted = "regularLevelsCompleted";
    public const string bonusLevelIdx = "bonusLevelIdx";
    public const string bonusLevelsCompleted = "bonusLevelCompleted";
    public const string vipLevelIdx = "vipLevelIdx";
    public const string vipLevelCompleted = "vipLevelCompleted";
    public const string makeoverLevelIdx = "makeoverLevelIdx";
    public const string makeoverLevelCompleted = "makeoverLevelCompleted";
    public const string selectedAvatarIdx = "selectedAvatarIdx";
    public const string hasEnteredShop = "hasEnteredShop";
    public const string followerCount = "followerCount";
    public const string likesCount = "likesCount";
    public const string currency = "currency";
    public const string firstPlaythrough = "FirstPlaythrough";
    public const string playerXP = "playerXP";
    public const string unlockProgress = "unlockProgress";
    public const string playerRank = "playerRank";
    public const string hasShownUnlockScreen = "hasShownUnlockScreen";
    public const string asyncMissions = "asyncMissions";
    public const string asyncMissionsNextUnusedId = "asyncMissionsNextUnusedId";
    public const string avatarsettings = "avatarsettings";

    // The ranges stored numbers are read in. Nothing a player can earn comes near them; a value beyond is bad data.
    public const int MaxLevelIndex = 1_000_000;
    public const int MaxRankIndex = 1_000;
    public const int MaxAmount = 1_000_000_000;
    public const int MaxExperience = 10_000_000;

    // Listeners and the held icon belong to one run.
    static PlayerData() => RunReset.Register(() =>
    {
        OnValueChanged = null;
        ForgetIcon();
    });

    /// <summary>Raised after every set of a number or a switch, whether or not the value changed.</summary>
    public static event Action? OnValueChanged;

    private static void Changed()
    {
        var handlers = OnValueChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                // One broken label must not stop the others from refreshing, nor the write's caller.
                Log.Exception(e, "PlayerData.OnValueChanged handler");
            }
        }
    }

    private static void SetInt(string key, int value)
    {
        PlayerDataUtil.SetInt(key, value);
        Changed();
    }

    private static void SetBool(string key, bool value)
    {
        PlayerDataUtil.SetBool(key, value);
        Changed();
    }

    // ---- switches ---------------------------------------------------------------------------------

    public static bool SoundEnabled
    {
        get => PlayerDataUtil.GetBool(soundEnabled, true);
        set => SetBool(soundEnabled, value);
    }

    public static bool MusicEnabled
    {
        get => PlayerDataUtil.GetBool(musicEnabled, true);
        set => SetBool(musicEnabled, value);
    }

    public static bool VibrateEnabled
    {
        get => PlayerDataUtil.GetBool(vibrateEnabled, true);
        set => SetBool(vibrateEnabled, value);
    }

    public static bool HasEnteredShop
    {
        get => PlayerDataUtil.GetBool(hasEnteredShop, false);
        set => SetBool(hasEnteredShop, value);
    }

    /// <summary>True until the player accepts an avatar for the first time.</summary>
    public static bool FirstPlaythrough
    {
        get => PlayerDataUtil.GetBool(firstPlaythrough, true);
        set => SetBool(firstPlaythrough, value);
    }

    public static bool HasShownUnlockScreen
    {
        get => PlayerDataUtil.GetBool(hasShownUnlockScreen, true);
        set => SetBool(hasShownUnlockScreen, value);
    }

    // ---- level indices and counters ---------------------------------------------------------------

    /// <summary>Index into the current level funnel of the level to load.</summary>
    public static int SelectedLevelIdx
    {
        get => PlayerDataUtil.GetIntInRange(selectedLevelIdx, 0, 0, MaxLevelIndex);
        set => SetInt(selectedLevelIdx, value);
    }

    /// <summary>Nothing reads or writes it; kept because stored data may hold it.</summary>
    public static int AvatarExpLevelIdx
    {
        get => PlayerDataUtil.GetIntInRange(avatarExpLevelIdx, 0, 0, MaxLevelIndex);
        set => SetInt(avatarExpLevelIdx, value);
    }

    /// <summary>Levels finished or skipped in all; drives the ingredient unlocks.</summary>
    public static int TotalLevelIdx
    {
        get => PlayerDataUtil.GetIntInRange(totalLevelIdx, 0, 0, MaxLevelIndex);
        set => SetInt(totalLevelIdx, value);
    }

    public static int RegularLevelIdx
    {
        get => PlayerDataUtil.GetIntInRange(regularLevelIdx, 0, 0, MaxLevelIndex);
        set => SetInt(regularLevelIdx, value);
    }

    public static int RegularLevelsCompleted
    {
        get => PlayerDataUtil.GetIntInRange(regularLevelsCompleted, 0, 0, MaxLevelIndex);
        set => SetInt(regularLevelsCompleted, value);
    }

    public static int BonusLevelIdx
    {
        get => PlayerDataUtil.GetIntInRange(bonusLevelIdx, 0, 0, MaxLevelIndex);
        set => SetInt(bonusLevelIdx, value);
    }

    public static int BonusLevelsCompleted
    {
        get => PlayerDataUtil.GetIntInRange(bonusLevelsCompleted, 0, 0, MaxLevelIndex);
        set => SetInt(bonusLevelsCompleted, value);
    }

    public static int VipLevelIdx
    {
        get => PlayerDataUtil.GetIntInRange(vipLevelIdx, 0, 0, MaxLevelIndex);
        set => SetInt(vipLevelIdx, value);
    }

    public static int VipLevelCompleted
    {
        get => PlayerDataUtil.GetIntInRange(vipLevelCompleted, 0, 0, MaxLevelIndex);
        set => SetInt(vipLevelCompleted, value);
    }

    public static int MakeOverLevelIdx
    {
        get => PlayerDataUtil.GetIntInRange(makeoverLevelIdx, 0, 0, MaxLevelIndex);
        set => SetInt(makeoverLevelIdx, value);
    }

    public static int MakeOverLevelCompleted
    {
        get => PlayerDataUtil.GetIntInRange(makeoverLevelCompleted, 0, 0, MaxLevelIndex);
        set => SetInt(makeoverLevelCompleted, value);
    }

    // ---- avatar, totals, rank ---------------------------------------------------------------------

    /// <summary>The chosen avatar: an index into the catalogue's parallel avatar lists.</summary>
    public static int SelectedAvatarIdx
    {
        get => PlayerDataUtil.GetIntInRange(selectedAvatarIdx, 0, 0, MaxLevelIndex);
        set => SetInt(selectedAvatarIdx, value);
    }

    public static int FollowerCount
    {
        get => PlayerDataUtil.GetIntInRange(followerCount, 0, 0, MaxAmount);
        set => SetInt(followerCount, value);
    }

    public static int LikesCount
    {
        get => PlayerDataUtil.GetIntInRange(likesCount, 0, 0, MaxAmount);
        set => SetInt(likesCount, value);
    }

    public static int Currency
    {
        get => PlayerDataUtil.GetIntInRange(currency, 0, 0, MaxAmount);
        set => SetInt(currency, value);
    }

    /// <summary>Experience towards the next rank.</summary>
    public static int PlayerExperince
    {
        get => PlayerDataUtil.GetIntInRange(playerXP, 0, 0, MaxExperience, refuseAbove: true);
        set => SetInt(playerXP, value);
    }

    public static float CurrentUnlockProgress
    {
        get => PlayerDataUtil.GetFloat(unlockProgress, 0f);
        set
        {
            PlayerDataUtil.SetFloat(unlockProgress, value);
            Changed();
        }
    }

    /// <summary>Index of the current rank in the catalogue's rank table.</summary>
    public static int PlayerRankIdx
    {
        get => PlayerDataUtil.GetIntInRange(playerRank, 0, 0, MaxRankIndex);
        set => SetInt(playerRank, value);
    }

    /// <summary>Returns the stored number and stores that number plus one.</summary>
    public static int AsyncMissionsNextUnusedId
    {
        get
        {
            int id = PlayerDataUtil.GetInt(asyncMissionsNextUnusedId, 0);
            PlayerDataUtil.SetInt(asyncMissionsNextUnusedId, id + 1);
            return id;
        }
    }

    // ---- records ----------------------------------------------------------------------------------

    /// <summary>
    /// The sales missions, or null when none are stored (or the stored text does not parse, which is logged).
    /// End times that are not numbers are logged, made due now and written back.
    /// </summary>
    public static AsyncMissions? AsyncMissions
    {
        get
        {
            var text = PlayerDataUtil.GetString(asyncMissions, "");
            if (text.Length == 0) return null;
            if (!StoredRecordJson.TryRead<AsyncMissions>(text, out var record, out var error))
            {
                PlayerDataUtil.LogUnreadable(asyncMissions, text, error);
                return null;
            }
            if (record != null && record.RepairEndTimes()) PlayerDataUtil.SetObject(asyncMissions, record);
            return record;
        }
        set
        {
            if (value == null) PlayerDataUtil.SetString(asyncMissions, "");
            else PlayerDataUtil.SetObject(asyncMissions, value);
            AsyncMissionsWrites++;
        }
    }

    /// <summary>
    /// Counts the writes of <see cref="AsyncMissions"/>, which raise no <see cref="OnValueChanged"/>: a screen that
    /// keeps a parsed copy rereads it when the count moves.
    /// </summary>
    public static int AsyncMissionsWrites { get; private set; }

    /// <summary>
    /// The avatar's look; the empty record when none is stored or the stored one does not parse. A name stored
    /// as null reads as empty (logged), so the makeover never meets a missing text.
    /// </summary>
    public static AvatarSettings avatarSettingsGet
    {
        get
        {
            var record = PlayerDataUtil.GetObject(avatarsettings, new AvatarSettings());
            if (record.hair == null || record.clothes == null || record.makeup == null || record.bg == null)
            {
                Log.Error($"{Application.Store.FilePath}: {PlayerDataUtil.FullKey(avatarsettings)}: a name is null; reading it as empty");
                record.hair ??= "";
                record.clothes ??= "";
                record.makeup ??= "";
                record.bg ??= "";
            }
            return record;
        }
    }

    public static AvatarSettings avatarSettingsSet
    {
        set => PlayerDataUtil.SetObject(avatarsettings, value ?? new AvatarSettings());
    }

    /// <summary>The player's avatar look, as stored under "avatarsettings".</summary>
    public sealed class AvatarSettings
    {
        public string hair = "";
        public string clothes = "";
        public string makeup = "";
        public bool jewleryOn;
        public bool jewleryUnlocked;
        public string bg = "";
    }
}
