/*
 * Checks that a particle system on a UI node is drawn as quads in the canvas's draw list, subject
 * to the mask around it. Two emitters with the same settings, one within the mask and one beyond
 * it, each emit by hand. One step then builds the list, which may hold quads from the inner one
 * only.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.UI;

public class UiParticleTests
{
    [Fact]
    public void ParticlesDrawInTheCanvasAndAreClippedByItsMasks()
    {
        using var ui = new UiFixture();
        var view = UiFixture.Box("View", ui.Root, Vector2.Zero, new Vector2(400, 400));
        UiFixture.With<RectMask>(view);
        var inside = UiFixture.Box("Sparkles", view, Vector2.Zero, new Vector2(10, 10));
        // The view is 400 units tall, so an offset of 700 puts this node, with its 40-unit
        // particles, wholly outside the mask.
        var outside = UiFixture.Box("Coins", view, new Vector2(0, 700), new Vector2(10, 10));
        var shown = new List<UiParticles>();
        foreach (var node in new[] { inside, outside })
        {
            var ps = UiFixture.With<ParticleSystem>(node);
            ps.playOnEnable = false;
            ps.startSpeed = 0f;
            ps.startSize = 40f;
            ps.startLifetime = 10f;
            ps.gravityScale = 0f;
            ps.startColor = Color.Yellow;
            shown.Add(UiFixture.With<UiParticles>(node));
            ps.Emit(3);
        }
        ui.Step();
        var quads = ui.Canvas.DrawList.Commands.Where(c => c.Source is UiParticles).ToList();
        // Six particles were emitted, so three quads means the outer node's are left out of the
        // list, not listed with a clip.
        Assert.Equal(3, quads.Count);
        Assert.All(quads, q => Assert.Same(shown[0], q.Source));
        // 40 canvas units at scale 0.5, about the node's centre (the emitter's shape spreads them a little).
        var centre = UiFixture.CentreOf(inside);
        Assert.All(quads, q =>
        {
            // A side of 40 units at scale 0.5 is 20 pixels, and 20 x 20 gives the area of 400.
            Assert.Equal(400, q.Quad.Area, 1);
            Assert.True(Vector2.Distance(centre, q.Quad.Bounds.Center) < 2, $"{q.Quad.Bounds.Center} is not at {centre}");
            Assert.Equal(Color.Yellow, q.Color);
            Assert.True(q.HasClip);
        });
    }
}
