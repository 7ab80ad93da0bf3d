/*
 * Holds the strings that callers pass to SoundManager, which compares them with the clipName of
 * its records. The match ignores case but otherwise needs the whole text, so a value changed here
 * must change in the matching record too. A name without a record logs a warning and plays
 * nothing. While sounds are paused, PlaySound queues the name itself and looks it up only on
 * resume.
 */
namespace Glossworks;

/// <summary>Names of the game's sound clips.</summary>
public static class SoundNames
{
    public const string Snap = "Snap";
    public const string Crunch = "Crunch";
    public const string Scoop = "Scoop";
    public const string Stirring = "Stirring";
    public const string Grating = "Grating";
    public const string Blending = "Blending";
    public const string Pop = "Pop";
    public const string Cut = "Cut";
    public const string Shake = "Shake";
    public const string Pour = "Pour";
    public const string Kiss = "Kiss";
    public const string CameraShutter = "CameraShutter";
    public const string Melting = "Melting";
    /// <summary>
    /// The underscore is part of the key: "PourShort" would not find this record.
    /// </summary>
    public const string Pour_Short = "Pour_Short";
    public const string Bleep = "Bleep";
    public const string SlimePour = "SlimePour";
    public const string SlimePourLong = "SlimePourLong";
    public const string LidOpen = "LidOpen";
    public const string LidClose = "LidClose";
    /// <summary>
    /// Played by ObjectSoundController at an object's first contact with the Bowl layer.
    /// </summary>
    public const string CollisionSound = "CollisionSound";
    public const string Rumbling = "Rumbling";
    public const string Reactions = "Reactions";
    /// <summary>
    /// MusicNames declares the same text. PlayMusic searches musicData and PlaySound searches
    /// clipData, so the method called decides which record is used.
    /// </summary>
    public const string BG_Music = "BG_Music";
    public const string Grating_Short = "Grating_Short";
    public const string BlendStart = "BlendStart";
    public const string BlendEnd = "BlendEnd";
    public const string SpoonFly = "SpoonFly";
    /// <summary>
    /// Whole names are compared, so asking for "Cut" does not pick one of the numbered cuts; a
    /// caller has to choose the variant.
    /// </summary>
    public const string Cut1 = "Cut1";
    public const string Cut2 = "Cut2";
    public const string Cut3 = "Cut3";
    public const string Cut4 = "Cut4";
    public const string Cut5 = "Cut5";
    public const string FallIntoBlender = "FallIntoBlender";
    public const string ScoopHoney = "ScoopHoney";
    public const string ScoopAvocado = "ScoopAvocado";
    public const string ScoopYoghurt = "ScoopYoghurt";
    public const string ScoopCoconut = "ScoopCoconut";
    public const string ScoopCollisionHoney = "ScoopCollisionHoney";
    public const string ScoopCollisionCoconut = "ScoopCollisionCoconut";
    public const string ScoopCollisionAvocado = "ScoopCollisionAvocado";
    public const string ScoopCollisionYoghurt = "ScoopCollisionYoghurt";
    public const string ScoreCount = "ScoreCount";
    public const string PickUpJar = "PickUpJar";
    /// <summary>
    /// Chosen for the Eyes type, which is also what ObjectSoundController assumes without a live
    /// level.
    /// </summary>
    public const string ApplyMakeUpNotMask = "ApplyMakeUpNotMask";
    public const string ApplyMakeUpMask = "ApplyMakeUpMask";
    public const string PickUpEnd = "PickUpEnd";
    public const string ScoopCocoa = "ScoopCocoa";
    public const string ScoopCollisionCocoa = "ScoopCollisionCocoa";
    public const string ScoopButternut = "ScoopButternut";
    public const string ScoopCollisionButternut = "ScoopCollisionButternut";
    public const string Collect = "Collect";
    public const string Win = "Win";
    public const string WinNoFlash = "WinNoFlash";
    public const string PopupOpen = "PopupOpen";
    public const string PopupClose = "PopupClose";
    /// <summary>
    /// ObjectSoundController.BlushSound picks among the three powder names by a random number, so
    /// each needs its own record or some blush strokes are silent.
    /// </summary>
    public const string PowderApply1 = "PowderApply1";
    public const string PowderApply2 = "PowderApply2";
    public const string PowderApply3 = "PowderApply3";
    public const string LipstickApply = "LipstickApply";
    public const string Claim_x2 = "Claim_x2";
    /// <summary>
    /// Case is ignored in the look-up, so two records whose names differ only in case would clash
    /// and the first in the list would win.
    /// </summary>
    public const string new_IngredientUnlock = "new_IngredientUnlock";
    public const string pop_upNew = "pop_upNew";
    public const string popUp_end_sequence = "popUp_end_sequence";
    public const string rank_up_sequence = "rank_up_sequence";
    /// <summary>
    /// The name does not make it loop: PlayLooping repeats the clip, while PlaySound plays it once.
    /// </summary>
    public const string score_counter_loop = "score_counter_loop";
    public const string woosh_sponsor = "woosh_sponsor";

    /// <summary>"" and then every name, in the order above (the authoring tools' choices).</summary>
    public static readonly List<string> allIds = new()
    {
        "", Snap, Scoop, Stirring, Grating, Blending, Pop, Cut, Shake, Pour, Kiss, CameraShutter, Melting, Pour_Short,
        Bleep, SlimePour, SlimePourLong, LidOpen, LidClose, CollisionSound, Rumbling, Reactions, BG_Music, Grating_Short,
        BlendStart, BlendEnd, SpoonFly, Cut1, Cut2, Cut3, Cut4, Cut5, FallIntoBlender, ScoopHoney, ScoopAvocado,
        ScoopYoghurt, ScoopCoconut, ScoopCollisionHoney, ScoopCollisionCoconut, ScoopCollisionAvocado,
        ScoopCollisionYoghurt, ScoreCount, PickUpJar, ApplyMakeUpNotMask, ApplyMakeUpMask, PickUpEnd, ScoopCocoa,
        ScoopCollisionCocoa, ScoopButternut, ScoopCollisionButternut, Collect, Win, WinNoFlash, PopupOpen, PopupClose,
        PowderApply1, PowderApply2, PowderApply3, LipstickApply, Claim_x2, new_IngredientUnlock, pop_upNew,
        popUp_end_sequence, rank_up_sequence, score_counter_loop, woosh_sponsor,
    };
}
