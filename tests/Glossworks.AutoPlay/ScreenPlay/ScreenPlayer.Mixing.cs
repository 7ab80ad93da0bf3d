using System.Numerics;

namespace Glossworks.AutoPlay.ScreenPlay;

public sealed partial class ScreenPlayer
{
    // ---- mixing ---------------------------------------------------------------------------------------

    private const float MixSeconds = 60f;

    // Something went in since the last mixing: a person mixes after putting things in, not again after.
    private bool putInSinceMixing;

    // The pour comes after a mixing; before it, the bowl standing by the container is only the table's view.
    private bool mixedOnce;

    /// <summary>
    /// The mixing is over once the bowl stands at the container, the next group comes to the table, or
    /// the container page or an ingredient page wants the hand. The dots are no cue: they fill for a second after each group goes in.
    /// </summary>
    private Func<bool> MixedOrCalledAway(SeenThing bowl)
    {
        var start = Look();
        int ingredients = start.OfKind(ThingKinds.Ingredient).Count();
        var names = start.OfKind(ThingKinds.Ingredient).Select(t => t.Name).ToHashSet();
        return () =>
        {
            var view = Look();
            // The next group coming to the table shows the mixing done as well: more things, or a new one.
            // The camera may glide between stations meanwhile: the bowl moving is no cue, its reaching the container is.
            bool away = BowlAtContainer(view) != null
                || view.OfKind(ThingKinds.Ingredient).Count() > ingredients
                || view.OfKind(ThingKinds.Ingredient).Any(t => t.Box.Width >= 2f && !names.Contains(t.Name));
            if (!away && ContainerChoice(view) == null && IngredientChoice(view) == null) return false;
            putInSinceMixing = false;
            mixedOnce = true;
            return true;
        };
    }

    /// <summary>
    /// Circles the spoon around the bowl until the mixing is seen done: along the STIR hint's circle where it
    /// shows, else over the bowl's middle; the circle stays on the bowl as a person's eye does when it moves.
    /// </summary>
    private bool Stir(SeenThing bowl, ScreenHint hint)
    {
        bool hinted = hint is { Visible: true, Path: SeenHintPath.Circle };
        Doing("stirring", hinted ? $"circles along the hint {hint} over {bowl}" : $"circles over {bowl}");
        var offset = hinted ? HandPoint(hint.From) - bowl.Centre : Vector2.Zero;
        float reach = hinted ? Vector2.Distance(hint.From, hint.To) : 0f;
        var size = bowl.Box.Size;
        (Vector2, Vector2) Around()
        {
            var now = Look().First(ThingKinds.Bowl) ?? bowl;
            var scale = new Vector2(now.Box.Width / MathF.Max(1f, size.X), now.Box.Height / MathF.Max(1f, size.Y));
            var radius = hinted ? new Vector2(reach, reach) * scale : new Vector2(now.Box.Width * 0.25f, now.Box.Height * 0.2f);
            return (now.Centre + offset * scale, radius);
        }
        var (centre, first) = Around();
        hand.Press(centre + new Vector2(first.X, 0f));
        bool done = hand.Circle(Around, MixedOrCalledAway(bowl), MixSeconds);
        hand.Release();
        return done || Fail("stirring never brought the next group nor the container");
    }

    /// <summary>Taps at <paramref name="at"/> (the mortar, or the pestle where the hint taps) until the mixing is seen done.</summary>
    private bool TapMortar(SeenThing mortar, Vector2 at)
    {
        Doing("the mortar", $"taps at {at.X:0},{at.Y:0} on {mortar}");
        var over = MixedOrCalledAway(mortar);
        float end = PlayedSeconds + MixSeconds;
        // At least one tap, so a look that already shows the mixing done still moves the play on.
        do
        {
            if (PlayedSeconds >= end) return Fail("tapping the mortar never brought the next group nor the container");
            hand.Tap(at);
            hand.Wait(0.15f);
        }
        while (!over());
        return true;
    }
}
