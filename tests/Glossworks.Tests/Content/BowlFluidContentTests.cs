/*
 * Instantiates each catalogue bowl in turn, checks the fluid that comes with it, stirs it with
 * simulated mouse input and confirms that setting up the bowl's liquid wipes it again. The current
 * fluid is static state, so each pass resets it first and destroys its bowl last.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.StableFluids;

namespace Glossworks.Tests.Content;

/// <summary>The fluid every shipped bowl carries: over its liquid, see-through, and clear, so play shows nothing of it.</summary>
public class BowlFluidContentTests
{
    [Fact]
    public void EveryBowlCarriesAClearFluidJustOverItsLiquidAndAGroupClearsIt()
    {
        using var run = new HeadlessRunner();
        foreach (var template in MeshAssets.Instance!.bowls)
        {
            Fluid.ResetInstance();
            var bowl = EngineObject.Instantiate(template);
            var fluid = Fluid.Instance;
            Assert.NotNull(fluid);
            Assert.Same(bowl.liquidMr!.Transform, fluid!.Transform.Parent);
            Assert.InRange(fluid.Transform.LocalPosition.Y, 0.05f, 0.2f);
            Assert.Equal(128, fluid.ResolutionX);
            Assert.True(fluid.IsAtRest, $"{template.Name}: _initial is transparent black");
            var material = fluid.GetComponent<Renderer>()!.Material;
            Assert.True(material.IsTransparent);
            Assert.Same(fluid.ColorTexture, material.GetTexture(Fluid.MainTex));

            // The stroke has to disturb the fluid first; otherwise a setup call that cleared
            // nothing would pass the checks after it.
            fluid.MouseDown(new(0.5f, 0.5f));
            run.Frames(2);
            fluid.MouseHold(new(0.6f, 0.5f));
            run.Frames(2);
            Assert.False(fluid.IsAtRest);
            // Called while the press is still held, so it must end the input as well as clear the
            // picture.
            bowl.SetupLiquidMaterial(null, [], []);
            Assert.False(fluid.isInputting);
            Assert.True(fluid.IsAtRest, $"{template.Name}: clearTex is transparent black");
            Assert.All(fluid.ColorTexture!.FloatPixels!, c => Assert.Equal(0f, c.A));
            EngineObject.DestroyNow(bowl.SceneObject);
        }
    }
}
