using Glossworks.Engine;
using Glossworks.StableFluids;
using static Glossworks.LiquidProperties;

namespace Glossworks;

public partial class IngredientBowl
{
    // How many groups' lead looks the result holds, so a pick mixed in weighs as much as each before it, and the
    // sum of their saturations, so a mix of far-apart colours keeps the picks' vividness instead of going grey.
    private int groupsMixed;
    private float picksSaturation;

    // The liquid material's own slot textures, kept at creation: a slot cleared for a smaller group gets
    // them back when a later group fills it again.
    private readonly Texture2D?[] authoredTex = new Texture2D?[SlotCount], authoredNormal = new Texture2D?[SlotCount];

    private void ClearFluid()
    {
        var fluid = Fluid.Instance;
        if (fluid == null)
        {
            Log.Warning($"{SceneObject.Name}: no fluid simulation to clear for the new group (the bowl template carries one)");
            return;
        }
        fluid.MouseUp();
        fluid.ResetBuffers();
    }

    // What a group's spawn finds tagged to go, looked up into one kept list.
    [NonSerialized] private readonly List<SceneObject> marked = new();

    private void KeepAuthoredSlotTextures(Material m)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            authoredTex[i] = m.GetTexture(IngredientTex[i]);
            authoredNormal[i] = m.GetTexture(IngredientNormalMap[i]);
        }
    }

    /// <summary>
    /// Readies the liquid for a new group: the previous result becomes the base, the group's colours fill
    /// the slots, the progress starts at 0 and the splat map is blank again. <paramref name="textures"/>[i] is the
    /// look of <paramref name="ingredients"/>[i]. A group that names its <paramref name="result"/> mixes to that
    /// look, so the product is the colour its level and card promise; without one the first ingredient colours the
    /// first group and a later group only lightens or darkens the mixture. When the player's <paramref name="picksMix"/>
    /// (a bonus level) a later group's lead look is mixed in instead, every pick weighing the same, so a pale first
    /// pick cannot leave the product nearly white, at no less than the picks' mean saturation, so far-apart picks do
    /// not mix to grey; a darkening lead then darkens that mixture by its factor.
    /// </summary>
    public void SetupLiquidMaterial(ColorStyles.IngredientTextures? result, IReadOnlyList<Ingredient> ingredients,
        IReadOnlyList<ColorStyles.IngredientTextures?> textures, bool picksMix = false)
    {
        ClearFluid();
        SceneObject.FindAllWithTag("ToDestroy", marked);
        foreach (var o in marked) Destroy(o);
        marked.Clear();
        StopAllRoutines();
        if (!liquidMr.IsLive())
        {
            Log.Error("Missing liquidMR reference!!!!");
            return;
        }
        var m = liquidMr!.Material;
        var first = textures.Count > 0 ? textures[0] : null;
        if (first == null) Log.Warning($"{SceneObject.Name}: a group without an ingredient look keeps the liquid's colours");
        else if (isFirstGroup)
        {
            SetLook(m, BaseColor, BaseGlossiness, BaseMetallic, UseGlitterBase, first);
            m.SetColor(SparkleColor, first.diffuse);
            isFirstGroup = false;
            groupsMixed = 1;
            picksSaturation = Saturation(first.diffuse);
            SetLook(m, ResultColor, ResultGlossiness, ResultMetallic, UseGlitterResult, first);
            m.SetColor(SparkleColor, first.diffuse);
        }
        else
        {
            var oldResult = m.GetColor(ResultColor);
            m.SetColor(BaseColor, oldResult);
            m.SetFloat(BaseGlossiness, m.GetFloat(ResultGlossiness));
            m.SetFloat(BaseMetallic, m.GetFloat(ResultMetallic));
            m.SetFloat(UseGlitterBase, m.GetFloat(UseGlitterResult));
            m.SetColor(SparkleColor, first.diffuse);
            var lead = ingredients.Count > 0 ? ingredients[0] : null;
            bool darkens = lead != null && lead.darkensColorBlend;
            groupsMixed++;
            picksSaturation += Saturation(first.diffuse);
            var mixed = picksMix ? KeepVividness(Color.Lerp(oldResult, first.diffuse, 1f / groupsMixed), picksSaturation / groupsMixed) : oldResult;
            m.SetColor(ResultColor, picksMix && !darkens ? mixed : BlendResult(mixed, darkens, lead?.blendFactor ?? 0f));
            bool glitter = false;
            for (int i = 0; i < textures.Count; i++) glitter |= textures[i] is { glitter: true };
            m.SetFloat(UseGlitterResult, glitter ? 1 : 0);
        }

        for (int i = 0; i < SlotCount; i++)
        {
            var t = i < textures.Count ? textures[i] : null;
            if (t != null)
            {
                m.SetColor(IngredientColor[i], t.diffuse);
                m.SetFloat(IngredientGlossiness[i], t.smoothness);
                m.SetFloat(IngredientMetallic[i], t.metallic);
                m.SetFloat(UseGlitter[i], t.glitter ? 1 : 0);
                m.SetTexture(IngredientTex[i], authoredTex[i]);
                m.SetTexture(IngredientNormalMap[i], authoredNormal[i]);
            }
            else
            {
                m.SetTexture(IngredientTex[i], null);
                m.SetTexture(IngredientNormalMap[i], null);
            }
        }
        if (first != null && result != null)
        {
            bool glitter = result.glitter;
            for (int i = 0; i < textures.Count; i++) glitter |= textures[i] is { glitter: true };
            SetLook(m, ResultColor, ResultGlossiness, ResultMetallic, UseGlitterResult, result);
            m.SetFloat(UseGlitterResult, glitter ? 1 : 0);
        }
        m.SetFloat(Progress, 0);
        splatMapper.Restart(m);
    }

    private static float Saturation(Color c)
    {
        c.ToHsv(out _, out float s, out _);
        return s;
    }

    /// <summary>The colour at no less than the given saturation, its hue and value kept; a grey has no hue to keep.</summary>
    public static Color KeepVividness(Color c, float saturation)
    {
        c.ToHsv(out float h, out float s, out float v);
        return s >= saturation || s < 0.01f ? c : Color.FromHsv(h, saturation, v, c.A);
    }

    /// <summary>A later group's result: the old one moved towards black (darkening) or white by the factor, all four channels.</summary>
    public static Color BlendResult(Color oldResult, bool darkens, float blendFactor) =>
        Color.Lerp(oldResult, darkens ? new Color(0, 0, 0, 1) : new Color(1, 1, 1, 1), blendFactor);

    private static void SetLook(Material m, string color, string gloss, string metal, string glitter, ColorStyles.IngredientTextures t)
    {
        m.SetColor(color, t.diffuse);
        m.SetFloat(gloss, t.smoothness);
        m.SetFloat(metal, t.metallic);
        m.SetFloat(glitter, t.glitter ? 1 : 0);
    }
}
