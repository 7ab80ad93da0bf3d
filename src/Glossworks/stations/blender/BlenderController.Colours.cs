using Glossworks.Engine;

namespace Glossworks;

// What the jar holds: its fill shares and the colours of its liquid.
public partial class BlenderController
{
    public void SetMaxLiquidFill()
    {
        var body = insideBlender.OrNull();
        float share = ingredientToBlend.IsLive() ? ingredientToBlend!.blenderLiquidLevel : 0f;
        float a = maxLevelFill, b = a + share;
        float level = body != null ? body.level : 0f;
        // An empty jar, or one whose shares add to nothing, starts at the bottom rather than at 0/0.
        startLiquidLevel = b > 0f ? MathF.Min(a / b, level) : 0f;
        if (body != null)
        {
            body.level = startLiquidLevel;
            body.maxHeight = b;
        }
        maxLevelFill = b;
        blenderLiquidLevel = 0f;
    }

    public void SetBlenderInsideMaterial()
    {
        var source = ingredientToBlend.OrNull()?.blenderMaterial;
        if (source == null) return;
        var copy = new Material(source);
        if (currentBlenderMat == null)
        {
            currentBlenderMat = copy;
            blendToMat = null;
            currentBaseColor = mixedBaseColor = copy.GetColor(InsideBlender.BaseColorProperty);
            currentIngredientColor = mixedIngredientColor = copy.GetColor(InsideBlender.IngredientColorProperty);
            currentResultColor = mixedResultColor = copy.GetColor(InsideBlender.ResultColorProperty);
        }
        else
        {
            currentBaseColor = currentBlenderMat.GetColor(InsideBlender.BaseColorProperty);
            currentIngredientColor = currentBlenderMat.GetColor(InsideBlender.IngredientColorProperty);
            currentResultColor = currentBlenderMat.GetColor(InsideBlender.ResultColorProperty);
            mixedBaseColor = Color.Lerp(currentBaseColor, copy.GetColor(InsideBlender.BaseColorProperty), 0.5f);
            mixedIngredientColor = Color.Lerp(currentIngredientColor, copy.GetColor(InsideBlender.IngredientColorProperty), 0.5f);
            mixedResultColor = Color.Lerp(currentResultColor, copy.GetColor(InsideBlender.ResultColorProperty), 0.5f);
            blendToMat = copy;
        }
        var body = insideBlender.OrNull();
        if (body != null) body.blenderMat = copy;
        if (insideRenderer.IsLive()) insideRenderer!.SharedMaterials = new Material?[] { copy };
        KeepInsideCopy(copy);
    }

    // Every look given to the jar is a copy of its own: those the jar no longer wears, and that the blend no
    // longer reads its colours from, are released, and the rest go with the controller.
    private void KeepInsideCopy(Material copy)
    {
        for (int i = insideCopies.Count - 1; i >= 0; i--)
        {
            if (insideCopies[i] == currentBlenderMat) continue;
            Destroy(insideCopies[i]);
            insideCopies.RemoveAt(i);
        }
        insideCopies.Add(copy);
    }

    protected override void OnDestroy()
    {
        foreach (var m in insideCopies) Destroy(m);
        insideCopies.Clear();
        currentBlenderMat = blendToMat = null;
    }

    public void SetBlendProgressInsideMaterial(float t)
    {
        var mat = insideBlender.OrNull()?.blenderMat;
        if (blendToMat == null || mat == null) return;
        mat.SetColor(InsideBlender.IngredientColorProperty, Color.Lerp(currentIngredientColor, mixedIngredientColor, t));
        mat.SetColor(InsideBlender.BaseColorProperty, Color.Lerp(currentBaseColor, mixedBaseColor, t));
        mat.SetColor(InsideBlender.ResultColorProperty, Color.Lerp(currentResultColor, mixedResultColor, t));
    }
}
