/*
 * Checks PlayerData, the static properties through which the game reads and writes its saved
 * values, against the raw entries in the store and the icon file on disk. Most tests write through
 * one side and read through the other, so both the key and the stored form are pinned. Damaged or
 * out-of-range entries must be logged with their key and replaced by a usable value without
 * harming other entries. Tests that need a later run dispose the world and open a second runner on
 * the same data folder.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.game.playerdata;

public class PlayerDataTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;

    public PlayerDataTests()
    {
        // An empty catalogue, written before the runner opens the content folder. Tests that need
        // portraits add them in memory.
        content.Write("MeshAssets.asset.json", "{}");
        run = new HeadlessRunner(content.Root);
    }

    public void Dispose()
    {
        // The runner uses the content folder, so it goes first.
        run.Dispose();
        content.Dispose();
    }

    private static PersistentStore Store => Application.Store;

    /// <summary>Property, stored key, default, a value to set and how it is stored.</summary>
    public static TheoryData<string, string, object, object, object> Keys => new()
    {
        { nameof(PlayerData.SoundEnabled), "soundEnabled", true, false, 0 },
        { nameof(PlayerData.MusicEnabled), "musicEnabled", true, false, 0 },
        { nameof(PlayerData.VibrateEnabled), "vibrateEnabled", true, false, 0 },
        { nameof(PlayerData.SelectedLevelIdx), "selectedLevelIdx", 0, 4, 4 },
        { nameof(PlayerData.AvatarExpLevelIdx), "avatarExpLevelIdx", 0, 2, 2 },
        { nameof(PlayerData.TotalLevelIdx), "totalLevelIdx", 0, 17, 17 },
        { nameof(PlayerData.RegularLevelIdx), "regularLevelIdx", 0, 9, 9 },
        { nameof(PlayerData.RegularLevelsCompleted), "regularLevelsCompleted", 0, 8, 8 },
        { nameof(PlayerData.BonusLevelIdx), "bonusLevelIdx", 0, 3, 3 },
        { nameof(PlayerData.BonusLevelsCompleted), "bonusLevelCompleted", 0, 2, 2 },
        { nameof(PlayerData.VipLevelIdx), "vipLevelIdx", 0, 5, 5 },
        { nameof(PlayerData.VipLevelCompleted), "vipLevelCompleted", 0, 6, 6 },
        { nameof(PlayerData.MakeOverLevelIdx), "makeoverLevelIdx", 0, 7, 7 },
        { nameof(PlayerData.MakeOverLevelCompleted), "makeoverLevelCompleted", 0, 1, 1 },
        { nameof(PlayerData.SelectedAvatarIdx), "selectedAvatarIdx", 0, 3, 3 },
        { nameof(PlayerData.HasEnteredShop), "hasEnteredShop", false, true, 1 },
        { nameof(PlayerData.FollowerCount), "followerCount", 0, 1200, 1200 },
        { nameof(PlayerData.LikesCount), "likesCount", 0, 340, 340 },
        { nameof(PlayerData.Currency), "currency", 0, 55, 55 },
        { nameof(PlayerData.FirstPlaythrough), "FirstPlaythrough", true, false, 0 },
        { nameof(PlayerData.PlayerExperince), "playerXP", 0, 75, 75 },
        { nameof(PlayerData.CurrentUnlockProgress), "unlockProgress", 0f, 0.5f, 0.5f },
        { nameof(PlayerData.PlayerRankIdx), "playerRank", 0, 2, 2 },
        { nameof(PlayerData.HasShownUnlockScreen), "hasShownUnlockScreen", true, false, 0 },
    };

    private static System.Reflection.PropertyInfo Property(string name) => typeof(PlayerData).GetProperty(name)!;

    /// <summary>
    /// Reads past PlayerData straight from the store, choosing the float or whole-number getter by
    /// the type of the expected value. Switches are stored as 0 or 1 and take the second branch.
    /// The fallbacks, NaN and int.MinValue, equal no expected value, so a missing key fails the
    /// comparison.
    /// </summary>
    private static object Raw(string key, object like) => like switch
    {
        float => (object)Store.GetFloat("PlayerData:" + key, float.NaN),
        _ => Store.GetInt("PlayerData:" + key, int.MinValue),
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void EveryValueHasItsDefaultItsKeyAndAnnouncesItsWrites(string property, string key, object fallback, object value, object stored)
    {
        var p = Property(property);
        Assert.Equal(fallback, p.GetValue(null));
        // Reading a default must not write it to the store.
        Assert.False(Store.HasKey("PlayerData:" + key));

        int changes = 0;
        void Count() => changes++;
        PlayerData.OnValueChanged += Count;
        try
        {
            p.SetValue(null, value);
            Assert.Equal(stored, Raw(key, stored));
            Assert.Equal(value, p.GetValue(null));
            p.SetValue(null, value); // the same value again still announces
            // Two writes give two announcements; there is no check for an unchanged value.
            Assert.Equal(2, changes);
        }
        finally
        {
            // The event is static, so a handler left behind would go on counting in later tests.
            PlayerData.OnValueChanged -= Count;
        }
    }

    /// <summary>
    /// A switch is not "non-zero means on": 2 and -1 read as false, even though the default for a
    /// missing soundEnabled is true.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void ASwitchReadsTrueOnlyForExactlyOne(int stored, bool expected)
    {
        Store.SetInt("PlayerData:soundEnabled", stored);
        Assert.Equal(expected, PlayerData.SoundEnabled);
    }

    [Fact]
    public void RecordsAndTheIdCounterDoNotAnnounce()
    {
        int changes = 0;
        void Count() => changes++;
        PlayerData.OnValueChanged += Count;
        try
        {
            // Reading this property uses up an id: it returns the stored number and stores the
            // next. Two reads return 0 and 1 and leave 2 in the store.
            Assert.Equal(0, PlayerData.AsyncMissionsNextUnusedId);
            Assert.Equal(1, PlayerData.AsyncMissionsNextUnusedId);
            Assert.Equal(2, Store.GetInt("PlayerData:asyncMissionsNextUnusedId"));
            PlayerData.AsyncMissions = new AsyncMissions();
            PlayerData.avatarSettingsSet = new PlayerData.AvatarSettings { hair = "Bob" };
            Assert.Equal(0, changes);
        }
        finally
        {
            PlayerData.OnValueChanged -= Count;
        }
    }

    [Fact]
    public void TheAvatarRecordIsStoredAsPlainJsonAndStartsEmpty()
    {
        var empty = PlayerData.avatarSettingsGet;
        // With nothing stored, the names are empty strings rather than null, so callers get a
        // usable record.
        Assert.Equal(("", "", "", false, false, ""), (empty.hair, empty.clothes, empty.makeup, empty.jewleryOn, empty.jewleryUnlocked, empty.bg));
        Assert.Null(PlayerData.AsyncMissions);

        PlayerData.avatarSettingsSet = new PlayerData.AvatarSettings
        {
            hair = "Curls", clothes = "Denim", makeup = "Rosy", jewleryOn = true, jewleryUnlocked = true, bg = "Sky",
        };
        // The whole text is compared, so renaming or reordering the record's fields fails here.
        // Saved records depend on these names, spelling included.
        Assert.Equal("""{"hair":"Curls","clothes":"Denim","makeup":"Rosy","jewleryOn":true,"jewleryUnlocked":true,"bg":"Sky"}""",
            Store.GetString("PlayerData:avatarsettings"));
        Assert.Equal("Denim", PlayerData.avatarSettingsGet.clothes);
    }

    [Theory]
    [InlineData("asyncMissions")]
    [InlineData("avatarsettings")]
    public void ARecordThatDoesNotParseIsLoggedWithItsKeyAndTreatedAsAbsent(string key)
    {
        // Cut off in the middle of a value, as a partly written record would be.
        Store.SetString("PlayerData:" + key, "{\"missions\": [ {\"missionId\": tru");
        // The two records show absence differently: missions read as null, the avatar settings as
        // a record of empty names.
        if (key == "asyncMissions") Assert.Null(PlayerData.AsyncMissions);
        else Assert.Equal("", PlayerData.avatarSettingsGet.hair);
        Assert.Contains(run.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("PlayerData:" + key) && l.Message.Contains("does not parse"));
    }

    /// <summary>
    /// A stored entry that the game cannot use, the property that reads it, what it reads instead and what the
    /// log must name. The file also holds a good currency, which must survive every one of them.
    /// </summary>
    public static TheoryData<string, string, object?, string> DamagedEntries => new()
    {
        { "\"PlayerData:unlockProgress\": { \"t\": \"f\", \"v\": \"NaN\" }", nameof(PlayerData.CurrentUnlockProgress), 0f, "PlayerData:unlockProgress: the stored float is NaN" },
        { "\"PlayerData:unlockProgress\": { \"t\": \"f\", \"v\": \"-Infinity\" }", nameof(PlayerData.CurrentUnlockProgress), 0f, "PlayerData:unlockProgress: the stored float is -Infinity" },
        { "\"PlayerData:unlockProgress\": { \"t\": \"f\", \"v\": 1e39 }", nameof(PlayerData.CurrentUnlockProgress), 0f, "'PlayerData:unlockProgress': 1e39 is out of the range of a float" },
        { "\"PlayerData:playerXP\": { \"t\": \"i\", \"v\": 1e12 }", nameof(PlayerData.PlayerExperince), 0, "'PlayerData:playerXP': 1e12 is out of the range of a whole number" },
        { "\"PlayerData:playerXP\": { \"t\": \"f\", \"v\": 12.5 }", nameof(PlayerData.PlayerExperince), 0, "'PlayerData:playerXP' holds a float but was read as a whole number" },
        { "\"PlayerData:soundEnabled\": { \"t\": \"s\", \"v\": \"1\" }", nameof(PlayerData.SoundEnabled), true, "'PlayerData:soundEnabled' holds a text but was read as a whole number" },
        { "\"PlayerData:playerRank\": null", nameof(PlayerData.PlayerRankIdx), 0, "'PlayerData:playerRank': expected {\"t\": ..., \"v\": ...}, found null" },
        { "\"PlayerData:avatarsettings\": { \"t\": \"s\", \"v\": \"{\\\"hair\\\": null, \\\"bg\\\": \\\"Sky\\\"}\" }", "hair", "", "PlayerData:avatarsettings: a name is null" },
        { Missions("1e39"), nameof(PlayerData.AsyncMissions), null, "PlayerData:asyncMissions: the stored record does not parse (expected a number within a float's range, found 1e39" },
        { Missions("\\\"10\\\""), nameof(PlayerData.AsyncMissions), null, "PlayerData:asyncMissions: the stored record does not parse" },
    };

    /// <summary>
    /// The missions record is JSON held as text inside the store's JSON, so its quotes are escaped
    /// once more. The duration goes in as given: 1e39 stays a number too large for a float, while
    /// the row with escaped quotes becomes the text "10" where a number is expected.
    /// </summary>
    private static string Missions(string duration) =>
        "\"PlayerData:asyncMissions\": { \"t\": \"s\", \"v\": \"{\\\"missions\\\": [{\\\"missionId\\\": \\\"Gloss\\\", \\\"isActive\\\": true, " +
        "\\\"countdown\\\": {\\\"totalDuration\\\": " + duration + ", \\\"endTimeTick\\\": \\\"0\\\"}}]}\" }";

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void AStoredValueTheGameCannotUseIsLoggedWithItsKeyAndCostsOnlyItself(string entry, string property, object? expected, string message)
    {
        // The first world ends before its store file is replaced, so the second runner loads the
        // damaged file from the start.
        run.World.Dispose();
        Directory.CreateDirectory(run.DataFolder);
        File.WriteAllText(Path.Combine(run.DataFolder, PersistentStore.FileName),
            "{ \"PlayerData:currency\": { \"t\": \"i\", \"v\": 250 }, " + entry + " }");
        using var again = new HeadlessRunner(content.Root, run.DataFolder);
        // "hair" is a field of the avatar record, not a property of PlayerData, so it cannot be
        // fetched by reflection like the rest.
        Assert.Equal(expected, property == "hair" ? PlayerData.avatarSettingsGet.hair : Property(property).GetValue(null));
        // One bad entry must not cost the player the others in the same file.
        Assert.Equal(250, PlayerData.Currency);
        var errors = again.LogsAtLeast(LogLevel.Error).Select(l => l.Message).ToList();
        // On failure the logged errors are shown, since the expected text is only part of one.
        Assert.True(errors.Any(m => m.Contains(message)), string.Join(" | ", errors));
    }

    /// <summary>Stored key, stored number, the property, what it reads as.</summary>
    public static TheoryData<string, int, string, int> OutOfRangeNumbers => new()
    {
        { "playerXP", int.MaxValue, nameof(PlayerData.PlayerExperince), 0 },
        { "playerXP", -50, nameof(PlayerData.PlayerExperince), 0 },
        { "currency", int.MaxValue, nameof(PlayerData.Currency), PlayerData.MaxAmount },
        { "currency", -3, nameof(PlayerData.Currency), 0 },
        { "selectedLevelIdx", -7, nameof(PlayerData.SelectedLevelIdx), 0 },
        { "totalLevelIdx", int.MinValue, nameof(PlayerData.TotalLevelIdx), 0 },
        { "playerRank", int.MaxValue, nameof(PlayerData.PlayerRankIdx), PlayerData.MaxRankIndex },
        { "followerCount", -1, nameof(PlayerData.FollowerCount), 0 },
    };

    /// <summary>
    /// Negative numbers read as 0. Too large a currency or rank is cut to its maximum, but too
    /// large an experience drops to 0 instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRangeNumbers))]
    public void AStoredNumberOutsideWhatTheGameCanActOnIsHeldToItsRangeAndLoggedWithItsKey(string key, int stored, string property, int expected)
    {
        Store.SetInt("PlayerData:" + key, stored);
        Assert.Equal(expected, Property(property).GetValue(null));
        // Read twice on purpose: the value must stay the same and the log must hold one line, not
        // one for each read.
        Assert.Equal(expected, Property(property).GetValue(null));
        var lines = run.LogsAtLeast(LogLevel.Error).Where(l => l.Message.Contains("PlayerData:" + key)).ToList();
        Assert.Single(lines);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), lines[0].Message);
    }

    [Fact]
    public void AStoredExperienceBeyondAnyPlayOffersNoRankUp()
    {
        Store.SetInt("PlayerData:playerXP", int.MaxValue);
        // The += reads first, and the oversized value reads as 0, so 0 + 40 = 40 is stored. Adding
        // to the raw int.MaxValue would wrap round to a negative number.
        PlayerData.PlayerExperince += 40;
        Assert.Equal(40, PlayerData.PlayerExperince);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ANonFiniteUnlockProgressIsRefusedOnWritingAndTheStoredOneKept(float bad)
    {
        PlayerData.CurrentUnlockProgress = 0.25f;
        PlayerData.CurrentUnlockProgress = bad;
        // The refused write leaves the earlier 0.25 in place; the -1 fallback would show if the
        // entry had been removed.
        Assert.Equal(0.25f, Store.GetFloat("PlayerData:unlockProgress", -1f));
        // Looks at the file itself, since JSON has no number for NaN.
        Assert.DoesNotContain("NaN", File.ReadAllText(Store.FilePath));
        Assert.Contains(run.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("PlayerData:unlockProgress") && l.Message.Contains("refused"));
    }

    [Fact]
    public void TheLeftoverOfAnInterruptedIconWriteIsRemovedAtStartAndTheIconKept()
    {
        var path = Path.Combine(run.DataFolder, "Avatar", "avatarIcon.PNG");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var icon = new Texture2D(2, 2, TextureFormat.Rgba32, "Icon");
        icon.Fill(new Color32(9, 8, 7, 255));
        File.WriteAllBytes(path, PngCodec.Encode(icon));
        // Two bytes cannot be a whole image, so this leftover must be deleted and never take the
        // icon's place.
        File.WriteAllBytes(path + ".tmp", new byte[] { 0x89, 0x50 });

        // Loading the first scene is the step that clears the leftover; the checks below depend on
        // it.
        FirstScene.Load(run.World);

        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(new Color32(9, 8, 7, 255), PlayerData.avatarIcon!.Pixels32[0]);
        Assert.Contains(run.LogsAtLeast(LogLevel.Warning), l => l.Message.Contains("avatarIcon.PNG.tmp"));
    }

    [Fact]
    public void ARecordWithNumbersJsonCannotHoldIsStillWrittenAndReadsBackFinite()
    {
        var record = new AsyncMissions();
        // The end time is valid in both missions, so the durations are the only two numbers to be
        // counted in the log.
        record.missions.Add(new AsyncMission("Gloss") { countdown = new AsyncCountdown { totalDuration = float.NaN, endTimeTick = "5" } });
        record.missions.Add(new AsyncMission("Balm") { countdown = new AsyncCountdown { totalDuration = float.PositiveInfinity, endTimeTick = "5" } });
        PlayerData.AsyncMissions = record;
        Assert.Contains(run.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("PlayerData:asyncMissions: 2 non-finite number(s)"));
        var back = PlayerData.AsyncMissions!;
        // NaN becomes 0 and positive infinity becomes the largest float, so the record can be
        // written and keeps both missions.
        Assert.Equal(new[] { 0f, float.MaxValue }, back.missions.Select(m => m.countdown.totalDuration));
    }

    // ---- the avatar icon --------------------------------------------------------------------------

    private static Sprite Portrait(byte shade)
    {
        var t = new Texture2D(8, 6, TextureFormat.Rgba32, "Portrait" + shade);
        t.Fill(new Color32(shade, 100, 200, 255));
        t.SetPixel(0, 0, new Color(1, 0, 0, 1));
        return Sprite.Create(t, new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Changes the loaded catalogue only, not its file, so it must be called again after a new
    /// runner starts.
    /// </summary>
    private static void GivePortraits(params Sprite[] portraits)
    {
        var catalogue = MeshAssets.Instance!;
        catalogue.avatarImages.Clear();
        catalogue.avatarImages.AddRange(portraits);
    }

    [Fact]
    public void TheFirstIconIsTheChosenAvatarsPortraitAndIsWritten()
    {
        GivePortraits(Portrait(10), Portrait(20));
        PlayerData.SelectedAvatarIdx = 1;
        var icon = PlayerData.avatarIcon!;
        Assert.Equal((8, 6), (icon.Width, icon.Height));
        // Index 1 is the portrait with shade 20. Pixel 3 is used because pixel 0 is the red
        // corner.
        Assert.Equal(20, icon.Pixels32[3].R);
        Assert.Equal(new Vector2(0.5f, 0.5f), PlayerData.avatarIconSprite!.Pivot);

        var path = Path.Combine(run.DataFolder, "Avatar", "avatarIcon.PNG");
        Assert.Equal(path, PlayerData.AvatarIconPath);
        Assert.True(File.Exists(path));
        var reread = PngCodec.Decode(File.ReadAllBytes(path), "check")!;
        // The file must hold the same pixels in the same order as the icon in memory.
        Assert.Equal(icon.Pixels32, reread.Pixels32);
    }

    [Fact]
    public void AnIconFileIsReadOnceAndOnlyANewWriteChangesIt()
    {
        GivePortraits(Portrait(10), Portrait(20));
        var drawn = new Texture2D(4, 4, TextureFormat.Rgba32, "Photo");
        drawn.Fill(new Color32(1, 2, 3, 255));
        PlayerData.avatarIcon = drawn;

        // A later run reads the file, whatever avatar is chosen now.
        run.World.Dispose();
        using var again = new HeadlessRunner(content.Root, run.DataFolder);
        GivePortraits(Portrait(10), Portrait(20));
        // Would give the portrait with shade 20 if the icon were made afresh, so the 4 by 4 photo
        // below proves that the file wins.
        PlayerData.SelectedAvatarIdx = 1;
        var icon = PlayerData.avatarIcon!;
        Assert.Equal((4, 4), (icon.Width, icon.Height));
        Assert.Equal(new Color32(1, 2, 3, 255), icon.Pixels32[0]);
        // The second read returns the same object, so the file is not decoded again.
        Assert.Same(icon, PlayerData.avatarIcon);

        // A sprite write copies only the sprite's rectangle.
        var sheet = new Texture2D(10, 10, TextureFormat.Rgba32, "Sheet");
        sheet.SetPixel(2, 3, new Color(0, 1, 0, 1));
        // The rectangle starts at (2, 3), where the green pixel was set, so that pixel must land
        // at index 0 of a 5 by 4 icon.
        PlayerData.avatarIconSprite = new Sprite(sheet, new Rect(2, 3, 5, 4), new Vector2(0.5f, 0.5f));
        Assert.Equal((5, 4), (PlayerData.avatarIcon!.Width, PlayerData.avatarIcon.Height));
        Assert.Equal(new Color32(0, 255, 0, 255), PlayerData.avatarIcon.Pixels32[0]);

        // The makeover's photo: a whole render texture.
        var rt = new RenderTexture(3, 2);
        rt.Fill(new Color(0, 0, 1, 1));
        PlayerData.avatarIconRT = rt;
        Assert.Equal((3, 2), (PlayerData.avatarIcon!.Width, PlayerData.avatarIcon.Height));
        // The file is checked too, since each write must replace what the next run will read.
        Assert.Equal(3, PngCodec.Decode(File.ReadAllBytes(PlayerData.AvatarIconPath), "check")!.Width);
    }

    [Fact]
    public void AnIconFileThatDoesNotDecodeIsLoggedAndReplacedByThePortrait()
    {
        GivePortraits(Portrait(30));
        var path = Path.Combine(run.DataFolder, "Avatar", "avatarIcon.PNG");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Five bytes that are no PNG, put in place before the icon is first read.
        File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5 });

        var icon = PlayerData.avatarIcon!;
        Assert.Equal(30, icon.Pixels32[5].R);
        Assert.Contains(run.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("avatarIcon.PNG") && l.Message.Contains("replacing"));
        // The portrait is also written over the bad file, so the next run finds an icon that
        // decodes.
        Assert.NotNull(PngCodec.Decode(File.ReadAllBytes(path), "check"));
    }

    [Fact]
    public void AStoredAvatarIndexWithoutAPortraitFallsBackToTheFirst()
    {
        GivePortraits(Portrait(40));
        // Only index 0 has a portrait, so 9 is past the end of the list.
        PlayerData.SelectedAvatarIdx = 9;
        Assert.Equal(40, PlayerData.avatarIcon!.Pixels32[5].R);
        Assert.Contains(run.LogsAtLeast(LogLevel.Warning), l => l.Message.Contains("selectedAvatarIdx"));
    }

    /// <summary>
    /// One row climbs out with a parent step, the other with a rooted folder. Path.Combine drops
    /// whatever stands before a rooted part, so joining alone would not keep the second inside.
    /// </summary>
    [Theory]
    [InlineData("..", "outside.png")]
    [InlineData("/etc", "passwd")]
    public void DataPathsCannotLeaveTheDataFolder(string folder, string file)
    {
        Assert.Throws<ArgumentException>(() => DataFolderPath.Join(folder, file));
        Assert.StartsWith(Path.GetFullPath(run.DataFolder), DataFolderPath.Join("Avatar", "avatarIcon.PNG"));
    }
}
