using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.AutoPlay;

public sealed partial class ScreenPlayer
{
    // ---- the table ------------------------------------------------------------------------------------

    // Ingredients that did not come along when pressed (done, or no longer to be had), by name and place.
    private readonly HashSet<string> stayedPut = new();
    private readonly Dictionary<string, int> tries = new();
    private const int MaxTries = 4;

    private static string Key(SeenThing t) => $"{t.Name}@{MathF.Round(t.Centre.X / 8f)},{MathF.Round(t.Centre.Y / 8f)}";

    /// <summary>An ingredient lying on the table, outside the bowl, not yet found to stay put; the nearest the bowl first.</summary>
    private SeenThing? NextOnTheTable(ScreenView view)
    {
        if (view.First(ThingKinds.Bowl) is not { } bowl) return null;
        SeenThing? best = null;
        float bestDistance = float.MaxValue;
        foreach (var t in view.OfKind(ThingKinds.Ingredient))
        {
            if (bowl.Box.Contains(t.Centre) || stayedPut.Contains(Key(t)) || !OnScreen(t.Centre)) continue;
            float d = Vector2.Distance(t.Centre, bowl.Centre);
            if (d < bestDistance)
            {
                best = t;
                bestDistance = d;
            }
        }
        return best;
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
        if (!Follows(ingredient, bowl))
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
        if (!WorkOverTheBowl(ingredient, bowl)) return false;
        hand.Release();
        hand.WaitUntil(() => !StillMoving(Look()), 3f);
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
        // A lifted thing catches up with the finger: where it settles is where it is held.
        hand.Wait(0.3f);
        var now = Nearest(Look(), ingredient.Kind, ingredient.Name, hand.Position);
        if (now == null) return true;
        var offset = now.Value.Centre - hand.Position;
        float far = Screen.Height * 0.12f;
        bool Left()
        {
            var t = Nearest(Look(), ingredient.Kind, ingredient.Name, hand.Position + offset);
            return t == null || Vector2.Distance(t.Value.Centre, hand.Position + offset) > far || bowl.Box.Contains(t.Value.Centre) && ActionWordIsPutIn();
        }
        Tried += ", held it still over the bowl";
        if (hand.WaitUntil(Left, 1.5f)) return true;
        Tried += ", then shook it";
        float amplitude = bowl.Box.Width * 0.2f;
        var at = hand.Position;
        if (hand.Rub(at - new Vector2(amplitude, 0f), at + new Vector2(amplitude, 0f), Left, 8f)) return true;
        Tried += ", then held it still again";
        hand.MoveTo(at);
        return hand.WaitUntil(Left, 10f) || Fail($"'{ingredient.Name}' held, shaken and held again over the bowl never went in");
    }

    private static bool ActionWordIsPutIn() => ActionWord() == "Put in";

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
            if (ActionWord() is "Shake" or "Hold") return true;
            var now = Nearest(Look(), held.Kind, held.Name, at);
            if (now == null || bowl.Box.Contains(now.Value.Centre) && Vector2.Distance(now.Value.Centre, bowl.Centre) < bowl.Box.Height * 0.1f) return true;
            at = now.Value.Centre;
            hand.StepToward(hand.Position + (bowl.Centre - at));
        }
        return true;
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

    /// <summary>Whether the thing left where it lay while the bowl stood still: it came with the finger, not with the camera.</summary>
    private bool Follows(SeenThing before, SeenThing bowl)
    {
        var view = Look();
        if (view.First(ThingKinds.Bowl) is not { } bowlNow || Vector2.Distance(bowlNow.Centre, bowl.Centre) > 2f) return false;
        return Nearest(view, before.Kind, before.Name, before.Centre) is not { } t || Vector2.Distance(t.Centre, before.Centre) > 4f;
    }
}
