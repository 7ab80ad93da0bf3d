/*
 * Draws 200 random reactions from a seeded controller and checks each against the triggers left
 * set on the client's animator. Draws 0 to 2 set the trigger at that index, while draw 3 sets
 * none.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.makeover;

public class ReactionTests
{
    [Fact]
    public void ARandomReactionNeverRepeatsItsLastDrawAndASilentDrawIsFollowedByATrigger()
    {
        using var run = new HeadlessRunner();
        var client = new SceneObject("Client");
        var anim = client.AddComponent<Animator>();
        anim.Controller = run.World.Content.Load<AnimatorController>("LevelProps/Animations/Figure");
        var moc = new SceneObject("Makeover").AddComponent<MakeOverController>();
        moc.client = client;
        moc.random = new RandomSource(42);
        string[] triggers = { "SelectHair", "SelectClothes", "SelectMakeup" };

        // Starts at -1, which is no draw, so the first comparison passes.
        int previous = -1, silent = 0;
        for (int i = 0; i < 200; i++)
        {
            moc.PlayRandomAnim();
            int draw = moc.lastRandomAnim;
            Assert.NotEqual(previous, draw);
            var set = triggers.Where(anim.GetTrigger).ToArray();
            if (draw == 3)
            {
                silent++;
                Assert.Empty(set);
            }
            else Assert.Equal(new[] { triggers[draw] }, set);
            // Triggers stay set until cleared, and a leftover would be counted as part of the next
            // draw.
            foreach (var t in triggers) anim.ResetTrigger(t);
            previous = draw;
        }
        // Four even outcomes would give about 50 silent draws in 200; the wide range checks that
        // silence happens without dominating.
        Assert.InRange(silent, 20, 80);
    }
}
