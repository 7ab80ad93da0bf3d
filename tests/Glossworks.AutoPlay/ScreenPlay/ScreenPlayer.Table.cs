using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.AutoPlay.ScreenPlay;

public sealed partial class ScreenPlayer
{
    // ---- the table ------------------------------------------------------------------------------------

    // Ingredients that did not come along when pressed (done, or no longer to be had), by name and place.
    private readonly HashSet<string> stayedPut = new();
    private readonly Dictionary<string, int> tries = new();
    private const int MaxTries = 4;

    // Ingredients that came back when let go over the bowl: they want holding or shaking there.
    private readonly HashSet<string> letGoDidNothing = new();
    private bool letGoTried;

    private static string Key(SeenThing t) => $"{t.Name}@{MathF.Round(t.Centre.X / 8f)},{MathF.Round(t.Centre.Y / 8f)}";

    /// <summary>An ingredient lying on the table, outside the bowl, not yet found to stay put; the nearest the bowl first.</summary>
    private SeenThing? NextOnTheTable(ScreenView view)
    {
        if (view.First(ThingKinds.Bowl) is not { } bowl) return null;
        SeenThing? best = null;
        float bestDistance = float.MaxValue;
        foreach (var t in view.OfKind(ThingKinds.Ingredient))
        {
            if (t.Box.Width < 2f || t.Box.Height < 2f || bowl.Box.Contains(t.Centre) || stayedPut.Contains(Key(t)) && !HintStartsAt(view, t) || !OnScreen(t.Centre) || AtAStation(view, t)) continue;
            float d = Vector2.Distance(t.Centre, bowl.Centre);
            if (d < bestDistance)
            {
                best = t;
                bestDistance = d;
            }
        }
        return best;
    }

    // A thing that stayed put when pressed is tried again once the hint's hand starts on it.
    private static bool HintStartsAt(ScreenView view, SeenThing t) => view.Hint.Visible && t.Box.Contains(HandPoint(view.Hint.From));

    /// <summary>Lying in the melting spoon, on the cutting board or in the blender: the station works it, not the table.</summary>
    private static bool AtAStation(ScreenView view, SeenThing t)
    {
        if (AtTheMeltingSpoon(view, t.Centre)) return true;
        foreach (var station in view.Things)
            if (station.Kind is ThingKinds.Board or ThingKinds.Blender && station.Box.Contains(t.Centre)) return true;
        return false;
    }

    private static bool OnScreen(Vector2 p) => p.X > 4f && p.Y > 4f && p.X < Screen.Width - 4f && p.Y < Screen.Height - 4f;

    /// <summary>
    /// Takes hold of the ingredient and brings it onto the bowl; then does what the HUD's action word says
    /// (shake, hold) until it clears, or lets go.
    /// </summary>
    private bool BringIn(ScreenView view, SeenThing ingredient)
    {
        string key = Key(ingredient);
        int tried = tries[key] = tries.GetValueOrDefault(key) + 1;
        if (tried > MaxTries) return Fail($"'{ingredient.Name}' was taken {MaxTries} times and never went in");
        var bowl = view.First(ThingKinds.Bowl)!.Value;
        Doing("the table", $"pressed {ingredient} and dragged it to {bowl}");
        var dots = view.Progress.Dots;
        hand.Press(ingredient.Centre);
        // A person sees at once whether the thing comes along with the finger.
        var toward = Vector2.Normalize(bowl.Centre - ingredient.Centre) * MathF.Min(40f, Vector2.Distance(bowl.Centre, ingredient.Centre) * 0.5f);
        hand.MoveTo(ingredient.Centre + toward);
        if (!Follows(ingredient))
        {
            hand.Release();
            stayedPut.Add(key);
            return true;
        }
        if (!BringOver(ingredient, bowl))
        {
            hand.Release();
            return true;
        }
        letGoTried = false;
        if (!WorkOverTheBowl(ingredient, bowl)) return false;
        hand.Release();
        hand.WaitUntil(() => !StillMoving(Look()), 3f);
        if (letGoTried && Nearest(Look(), ingredient.Kind, ingredient.Name, ingredient.Centre) is { } back && Vector2.Distance(back.Centre, ingredient.Centre) < 12f)
        {
            Tried += "; it came back to where it lay";
            letGoDidNothing.Add(ingredient.Name);
            return true;
        }
        // Done or not, it may glide back home: whether it went in shows when it is next pressed and stays put.
        putInSinceMixing = true;
        return true;
    }

    /// <summary>
    /// Over the bowl, what the thing wants is seen by trying, as a person does: held still a moment, then
    /// shaken, until it goes in or leaves the finger on its own (done, it glides home).
    /// </summary>
    private bool WorkOverTheBowl(SeenThing ingredient, SeenThing bowl)
    {
        // The HUD names what the hand holds; the name going is the thing leaving the hand (in, or done).
        bool Left() => HeldName().Length == 0;
        Tried += ", held it still over the bowl";
        if (hand.WaitUntil(Left, 1f)) return true;
        // Let go over the bowl first (a station takes it from there); what comes back wants more than that.
        if (!letGoDidNothing.Contains(ingredient.Name))
        {
            Tried += ", then let go";
            letGoTried = true;
            return true;
        }
        Tried += ", then shook it";
        float amplitude = bowl.Box.Width * 0.2f;
        var at = hand.Position;
        if (hand.Rub(at - new Vector2(amplitude, 0f), at + new Vector2(amplitude, 0f), Left, 8f)) return true;
        Tried += ", then held it still again";
        hand.MoveTo(at);
        return hand.WaitUntil(Left, 10f) || Fail($"'{ingredient.Name}' held, shaken and held again over the bowl never went in");
    }

    /// <summary>The name the HUD shows for the ingredient in hand; "" while the hand holds none.</summary>
    private static string HeldName() =>
        SceneObject.Find("Canvas/Panels/Ingame/IngredientName") is { ActiveInHierarchy: true } o && o.GetComponent<Label>() is { IsActiveAndEnabled: true } l ? l.Text : "";

    /// <summary>
    /// Steers what the finger holds until its drawn image stands over the bowl's middle (a lifted thing is drawn
    /// above the finger), or its action starts, or it is in; false when it was lost on the way.
    /// </summary>
    private bool BringOver(SeenThing held, SeenThing bowl)
    {
        var at = held.Centre;
        float end = PlayedSeconds + 6f;
        while (PlayedSeconds < end)
        {
            if (ActionWord() is "Shake" or "Hold" || HeldName().Length == 0) return true;
            var now = Nearest(Look(), held.Kind, held.Name, at);
            // Well inside the bowl's outline is over it, as a person judges: a jar tipped to pour leans off the
            // middle, and one lifted to pour rises above it.
            if (now == null || OverTheBowl(now.Value.Centre, bowl)) return true;
            at = now.Value.Centre;
            hand.StepToward(hand.Position + (bowl.Centre - at));
        }
        return true;
    }

    // Lifted, a thing is drawn above the bowl's middle (screen y up): from a little below it to the bowl's top.
    private static bool OverTheBowl(Vector2 at, SeenThing bowl)
    {
        var d = at - bowl.Centre;
        return MathF.Abs(d.X) < bowl.Box.Width * 0.25f && d.Y > -bowl.Box.Height * 0.15f && d.Y < bowl.Box.Height * 0.5f;
    }

    private static SeenThing? Nearest(ScreenView view, string kind, string name, Vector2 to)
    {
        SeenThing? best = null;
        foreach (var t in view.OfKind(kind))
            if (t.Name == name && (best == null || Vector2.Distance(t.Centre, to) < Vector2.Distance(best.Value.Centre, to))) best = t;
        return best;
    }

    /// <summary>The word the HUD shows for what the ingredient in hand wants done, or "" while none.</summary>
    private static string ActionWord() =>
        SceneObject.Find("Canvas/Panels/Ingame/Action/Label") is { ActiveInHierarchy: true } o && o.GetComponent<Label>() is { IsActiveAndEnabled: true } l ? l.Text : "";

    /// <summary>Whether the thing came with the finger: the HUD names it and it left where it lay.</summary>
    private bool Follows(SeenThing before)
    {
        if (HeldName().Length == 0) return false;
        return Nearest(Look(), before.Kind, before.Name, before.Centre) is not { } t || Vector2.Distance(t.Centre, before.Centre) > 4f;
    }
}
