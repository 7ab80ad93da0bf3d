using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.AutoPlay.ScreenPlay;

public sealed partial class ScreenPlayer
{
    // ---- the container ------------------------------------------------------------------------------

    private const string ContainerPage = "ContainerPage/";

    /// <summary>The container page's free choices on top (an advert badge marks the paid ones); null while it does not show.</summary>
    private static List<SeenControl>? ContainerChoice(ScreenView view)
    {
        var free = view.Controls.Where(c => c.IsButton && c.OnTop && c.Path.Contains(ContainerPage, StringComparison.Ordinal)
            && !view.Controls.Any(b => !b.IsButton && c.Box.Contains(b.Box.Center) && IsAdvertBadge(b))).ToList();
        return free.Count > 0 ? free : null;
    }

    // Clones share one path, so a badge is told by its word and where it stands.
    private static bool IsAdvertBadge(SeenControl c) => c.Text.Trim().Equals("AD", StringComparison.OrdinalIgnoreCase);

    private bool ChooseContainer(List<SeenControl> free)
    {
        var chosen = free[free.Count / 2];
        Doing("the container choice", $"tapped {chosen}");
        return TapWhenStill(v => ContainerChoice(v)?.OrderBy(c => Vector2.Distance(c.Box.Center, chosen.Box.Center)).FirstOrDefault(), chosen.Name);
    }

    /// <summary>The bowl once it stands over the container, waiting to be poured.</summary>
    private static SeenThing? BowlAtContainer(ScreenView view) =>
        view.First(ThingKinds.Bowl) is { } bowl && view.First(ThingKinds.Container) is { } c && bowl.Box.Overlaps(c.Box) ? bowl : null;

    /// <summary>
    /// Takes the bowl and moves it the way the hint's hand goes, back and forth along that line while it is
    /// held, until the stream pours; then holds still until the pour ends.
    /// </summary>
    private bool Pour(ScreenView view, SeenThing bowl)
    {
        var hint = view.Hint;
        // The hint is given from the top left; the hand works from the bottom left.
        var direction = new Vector2(hint.To.X - hint.From.X, -(hint.To.Y - hint.From.Y));
        if (direction.LengthSquared() < 1f) direction = new Vector2(0f, 1f);
        direction = Vector2.Normalize(direction);
        Doing("the pour", $"pressed {bowl} and swept it along {direction.X:0.0},{direction.Y:0.0} as the hint's hand goes");
        float dots = view.Progress.Dots;
        bool Pouring() => Look().First(ThingKinds.Stream) is not null || Look().Progress.Dots > dots + 1e-4f;
        // A drag hint shows the way from where its hand starts to where it goes: that first, held there.
        if (hint.Path is SeenHintPath.Drag or SeenHintPath.DragAndHold)
        {
            var from = HandPoint(hint.From);
            var to = HandPoint(hint.To);
            Tried = $"pressed where the hint's hand starts ({from.X:0},{from.Y:0}) and dragged to where it goes ({to.X:0},{to.Y:0})";
            hand.Press(from);
            hand.MoveTo(to, Pouring, 0.5f);
            if (hand.WaitUntil(Pouring, 1f))
            {
                if (!hand.WaitUntil(() => Look().Progress.Dots > dots + 1e-4f, 20f)) return Fail("the pour never finished");
                hand.Release();
                return true;
            }
            hand.Release();
            Tried += ", then swept the bowl along that line";
        }
        var start = bowl.Centre;
        hand.Press(start);
        float reach = Screen.Height * 0.35f;
        for (int sweep = 0; sweep < 3 && !Pouring(); sweep++)
        {
            if (hand.MoveTo(start + direction * reach, Pouring, 0.5f)) break;
            hand.MoveTo(start, Pouring, 0.5f);
        }
        if (!Pouring()) return Fail("sweeping the bowl along the hint never poured");
        if (!hand.WaitUntil(() => Look().Progress.Dots > dots + 1e-4f, 20f)) return Fail("the pour never finished");
        hand.Release();
        return true;
    }
}
