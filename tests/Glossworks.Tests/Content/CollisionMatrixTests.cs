using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

public class CollisionMatrixTests
{
    [Theory]
    // The finger's ray targets and the liquid surface stop nothing that falls.
    [InlineData("Cut", "CutArea", false)]
    [InlineData("Ingredient", "CutArea", false)]
    [InlineData("Default", "CutArea", false)]
    [InlineData("IngredientMaterial", "Liquid", false)]
    [InlineData("Ingredient", "Liquid", false)]
    [InlineData("Cut", "Liquid", false)]
    // Blending pieces start inside their ingredient's own collider.
    [InlineData("BlendingObj", "Ingredient", false)]
    // Bits drop from a stepped ingredient's tool beside or inside its own collider, and fall past it into the bowl.
    [InlineData("IngredientMaterial", "Ingredient", false)]
    // What must meet does.
    [InlineData("Cut", "Container", true)]
    [InlineData("Cut", "Cut", true)]
    [InlineData("Cut", "Bowl", true)]
    [InlineData("IngredientMaterial", "Bowl", true)]
    [InlineData("IngredientMaterial", "IngredientMaterial", true)]
    [InlineData("Ingredient", "Bowl", true)]
    [InlineData("BlendingObj", "Bowl", true)]
    [InlineData("Trigger", "Default", true)]
    [InlineData("Trigger", "Dynamic", true)]
    public void TheGamesLayersCollideAsTheTableNeeds(string a, string b, bool collide)
    {
        using var run = new HeadlessRunner();
        int la = Layers.NameToLayer(a), lb = Layers.NameToLayer(b);
        Assert.Equal(collide, Layers.Collides(la, lb));
        Assert.Equal(collide, Layers.Collides(lb, la));
        Assert.Empty(run.LogsAtLeast(LogLevel.Error));
    }
}
