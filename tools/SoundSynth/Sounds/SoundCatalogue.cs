/*
 * Lists the sounds to be made as SoundRecipe entries, each pairing a name with a loop flag, a
 * target level, a required brightness and a delegate that renders the samples. Small helpers fill
 * in what entries share: Shot for one-shots levelled by peak, Looped for beds levelled by RMS, and
 * Scoop and Plop, which go through Shot and build the name from a prefix. Building the list
 * renders nothing; a sound is computed when a caller invokes its Render with an Rng. The music
 * entry calls the SoundRecipe constructor directly, because it loops yet is levelled by peak.
 */
using Glossworks.Tools.SoundSynth.Dsp;
using static Glossworks.Tools.SoundSynth.Sounds.Brightness;

namespace Glossworks.Tools.SoundSynth.Sounds;

/// <summary>Every sound the game loads, by the exact name the game asks for.</summary>
public static class SoundCatalogue
{
    /// <summary>
    /// SoundRecipe.IsMusic compares names with this constant, so the music entry in All must use it
    /// too, or IsMusic would be false for it.
    /// </summary>
    public const string MusicName = "BG_Music";

    // Effects peak at -3 dBFS; gentle and quiet ones sit below. Loops are set by RMS so a
    // continuous bed is no louder than the one-shots played over it.
    private const double Fx = -3;
    private const double Soft = -6;
    private const double Whisper = -15;
    /// <summary>
    /// As an amplitude, -21 dB is 10^(-21/20), about 0.09 of full scale, against about 0.71 for the
    /// -3 dB of Fx; but this one is an average and Fx a peak.
    /// </summary>
    private const double Bed = -21;

    /// <summary>
    /// levelWith has to be the exact Name of another entry: BlendStart and BlendEnd name Blending,
    /// so the three parts of the blender keep one gain.
    /// </summary>
    private static SoundRecipe Shot(string name, Func<Rng, double[]> render, double peakDb = Fx, Brightness b = Any, string? levelWith = null) =>
        new(name, false, Level.Peak(peakDb), b, render, levelWith);

    /// <summary>
    /// The number is an RMS target, so passing a peak value such as Fx here would make the loop far
    /// louder than the other beds.
    /// </summary>
    private static SoundRecipe Looped(string name, Func<Rng, double[]> render, double rmsDb = Bed, Brightness b = Any) =>
        new(name, true, Level.Rms(rmsDb), b, render);

    /// <summary>
    /// The member is appended to the prefix, so Honey gives ScoopHoney. The lambda holds on to the
    /// timbre and takes the Rng later, which fits a two-argument renderer to the one-argument
    /// Render.
    /// </summary>
    private static SoundRecipe Scoop(string member, ScoopTimbre t, double peakDb = -4) =>
        Shot("Scoop" + member, r => ScoopSounds.Scoop(t, r), peakDb);

    /// <summary>
    /// Honey gives ScoopCollisionHoney, rendered with the same timbre as ScoopHoney so that the
    /// pair belongs together.
    /// </summary>
    private static SoundRecipe Plop(string member, ScoopTimbre t, double peakDb = -4, Brightness b = Any) =>
        Shot("ScoopCollision" + member, r => ScoopSounds.Plop(t, r), peakDb, b);

    /// <summary>
    /// Filled once, when the class is initialised. The levels are const, so their place in the
    /// class does not matter; a static field read directly by an entry would have to be declared
    /// above this property, or it would still hold its default value.
    /// </summary>
    public static IReadOnlyList<SoundRecipe> All { get; } =
    [
        Shot("Snap", UiSounds.Snap, b: Bright),
        Scoop("", ScoopTimbre.Default),
        Looped("Stirring", LoopSounds.Stirring),
        Shot("Grating", KitchenSounds.Grating, b: Bright),
        Looped("Blending", Blender.Running),
        Shot("Pop", UiSounds.Pop, b: Bright),
        Shot("Cut", r => KitchenSounds.Cut(r, 1.0), b: Bright),
        Shot("Shake", KitchenSounds.Shake, b: Bright),
        Shot("Pour", r => KitchenSounds.Pour(r, 1.3)),
        Shot("Kiss", UiSounds.Kiss),
        Shot("CameraShutter", UiSounds.CameraShutter, b: Bright),
        Looped("Melting", LoopSounds.Melting, Bed, Bright),
        Shot("Pour_Short", r => KitchenSounds.Pour(r, 0.55)),
        Shot("Bleep", UiSounds.Bleep, -10, Bright),
        Looped("SlimePour", r => LoopSounds.SlimePour(r, 2.0), Bed, Low),
        Looped("SlimePourLong", r => LoopSounds.SlimePour(r, 4.0), Bed, Low),
        Shot("LidOpen", KitchenSounds.LidOpen),
        Shot("LidClose", KitchenSounds.LidClose),
        Shot("CollisionSound", UiSounds.CollisionSound, -5, Bright),
        Looped("Rumbling", LoopSounds.Rumbling, Bed, Low),
        Looped("Reactions", LoopSounds.Reactions, Bed, Bright),
        new(MusicName, true, Level.Peak(-6), Any, BackgroundMusic.Render),
        Looped("Grating_Short", LoopSounds.GratingShort, Bed, Bright),
        Shot("BlendStart", KitchenSounds.BlendStart, levelWith: "Blending"),
        Shot("BlendEnd", KitchenSounds.BlendEnd, levelWith: "Blending"),
        Shot("SpoonFly", KitchenSounds.SpoonFly, -4),
        Shot("Cut1", r => KitchenSounds.Cut(r, 0.94), b: Bright),
        Shot("Cut2", r => KitchenSounds.Cut(r, 1.06), b: Bright),
        Shot("Cut3", r => KitchenSounds.Cut(r, 0.88), b: Bright),
        Shot("Cut4", r => KitchenSounds.Cut(r, 1.12), b: Bright),
        Shot("Cut5", r => KitchenSounds.Cut(r, 1.0), b: Bright),
        Shot("FallIntoBlender", KitchenSounds.FallIntoBlender),
        Scoop("Honey", ScoopTimbre.Honey),
        Scoop("Avocado", ScoopTimbre.Avocado),
        Scoop("Yoghurt", ScoopTimbre.Yoghurt),
        Scoop("Coconut", ScoopTimbre.Coconut),
        Plop("Honey", ScoopTimbre.Honey, b: Low),
        Plop("Coconut", ScoopTimbre.Coconut),
        Plop("Avocado", ScoopTimbre.Avocado),
        Plop("Yoghurt", ScoopTimbre.Yoghurt),
        Looped("ScoreCount", LoopSounds.ScoreCount, Bed, Bright),
        Shot("PickUpJar", KitchenSounds.PickUpJar, -4, Bright),
        Shot("ApplyMakeUpNotMask", MakeupSounds.Dab, Soft),
        Shot("ApplyMakeUpMask", MakeupSounds.CreamSmear, -5),
        Shot("PickUpEnd", KitchenSounds.PickUpEnd, -4, Low),
        Scoop("Cocoa", ScoopTimbre.Cocoa),
        Plop("Cocoa", ScoopTimbre.Cocoa),
        Scoop("Butternut", ScoopTimbre.Butternut),
        Plop("Butternut", ScoopTimbre.Butternut),
        Shot("Collect", JingleSounds.Collect, -4, Bright),
        Shot("Win", r => JingleSounds.Win(r, flash: true)),
        Shot("WinNoFlash", r => JingleSounds.Win(r, flash: false)),
        Shot("PopupOpen", UiSounds.PopupOpen, -4, Bright),
        Shot("PopupClose", UiSounds.PopupClose, -5),
        Shot("PowderApply1", r => MakeupSounds.Powder(r, 1), Soft),
        Shot("PowderApply2", r => MakeupSounds.Powder(r, 2), Soft),
        Shot("PowderApply3", r => MakeupSounds.Powder(r, 3), Soft),
        Shot("LipstickApply", MakeupSounds.Lipstick, -5),
        Shot("Claim_x2", JingleSounds.ClaimX2, -4, Bright),
        Shot("new_IngredientUnlock", JingleSounds.IngredientUnlock),
        Shot("pop_upNew", JingleSounds.PopUpNew),
        Shot("popUp_end_sequence", JingleSounds.PopUpEndSequence),
        Shot("rank_up_sequence", JingleSounds.RankUp),
        Looped("score_counter_loop", LoopSounds.ScoreCounterLoop, Bed, Bright),
        Shot("woosh_sponsor", KitchenSounds.WooshSponsor, -4),
        Shot("MenuClick", UiSounds.MenuClick, -4, Bright),
        Shot("Crunch", CrushSounds.Crunch, -4),
        Scoop("NoScoop", ScoopTimbre.NoScoop, Whisper),
        Plop("NoScoop", ScoopTimbre.NoScoop, Whisper),
    ];
}
