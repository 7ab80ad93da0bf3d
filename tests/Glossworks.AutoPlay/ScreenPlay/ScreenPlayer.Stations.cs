using System.Numerics;

namespace Glossworks.AutoPlay.ScreenPlay;

public sealed partial class ScreenPlayer
{
    // ---- stations the hint shows the way to -------------------------------------------------------------

    private const float StationSeconds = 40f;

    /// <summary>The hint's start in the hand's frame (the hint is given from the top left, the hand works from the bottom left).</summary>
    private static Vector2 HandPoint(Vector2 hintPoint) => new(hintPoint.X, Engine.Screen.Height - hintPoint.Y);

    /// <summary>An ingredient lying on the grater as drawn.</summary>
    private static SeenThing? OnTheGrater(ScreenView view)
    {
        if (view.First(ThingKinds.Grater) is not { } grater) return null;
        foreach (var t in view.OfKind(ThingKinds.Ingredient))
            if (t.Box.Width >= 2f && grater.Box.Contains(t.Centre)) return t;
        return null;
    }

    /// <summary>
    /// A tap hint with nothing in hand: taps where the hint's hand taps, over and over while the drawn things
    /// answer (a pestle striking, a fruit going flat), as a person taps on while the taps do something.
    /// </summary>
    private bool TapAlongHint(ScreenView view)
    {
        var at = HandPoint(view.Hint.From);
        Doing("a tap hint", $"taps at {at.X:0},{at.Y:0} where the hint's hand taps");
        float end = PlayedSeconds + StationSeconds;
        int quiet = 0;
        while (quiet < 3)
        {
            if (PlayedSeconds >= end) return Fail("tapping as the hint shows never ended the step");
            var before = Look();
            hand.Tap(at);
            hand.Wait(0.25f);
            quiet = Answered(before, Look()) ? 0 : quiet + 1;
        }
        return true;
    }

    // Something drawn other than props moved or changed size between the two looks.
    private static bool Answered(ScreenView before, ScreenView after)
    {
        foreach (var a in after.Things)
        {
            if (a.Kind == "prop") continue;
            bool same = false;
            foreach (var b in before.Things)
                if (b.Kind == a.Kind && b.Name == a.Name && Vector2.Distance(a.Centre, b.Centre) < 1f && MathF.Abs(a.Box.Width - b.Box.Width) < 1f && MathF.Abs(a.Box.Height - b.Box.Height) < 1f)
                {
                    same = true;
                    break;
                }
            if (!same) return true;
        }
        return false;
    }

    /// <summary>
    /// Presses on what lies on the grater and rubs it across the grater's face; the grater shows no progress,
    /// so a person rubs a while, lets go and looks: still lying there, it wants more.
    /// </summary>
    private bool Grate(ScreenView view, SeenThing ingredient)
    {
        var grater = view.First(ThingKinds.Grater)!.Value;
        rubbed.Add(ingredient.Name);
        Doing("the grater", $"pressed {ingredient} and rubbed it across {grater}, letting go every {RubSpellSeconds} s to look");
        float reach = grater.Box.Width * 0.35f;
        // Along the grater's face as drawn, its middle line.
        var left = new Vector2(grater.Centre.X - reach, grater.Centre.Y);
        var right = new Vector2(grater.Centre.X + reach, grater.Centre.Y);
        float end = PlayedSeconds + StationSeconds;
        while (PlayedSeconds < end)
        {
            if (OnTheGrater(Look()) is not { } now) break;
            hand.Press(now.Centre);
            hand.Rub(left, right, () => false, RubSpellSeconds);
            hand.Release();
            hand.Wait(0.5f);
            // Grated, it is no longer the hand's: the HUD's name for it goes, and it goes into the bowl.
            if (HeldName().Length == 0)
            {
                putInSinceMixing = true;
                return true;
            }
        }
        if (OnTheGrater(Look()) == null)
        {
            putInSinceMixing = true;
            return true;
        }
        return Fail($"rubbing '{ingredient.Name}' across the grater for {StationSeconds} s never grated it away");
    }

    private const float RubSpellSeconds = 6f;

    // What was rubbed on the grater already: lying there still, it is rubbed on without waiting for a hint.
    private readonly HashSet<string> rubbed = new();
}
