using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The style catalogue: named ingredient looks (colour, smoothness, metallic, glitter, texture), the backgrounds
/// per level kind, the content, face and tool materials, and the avatar backgrounds. Look-ups by name fall back
/// to the first entry of their list.
/// </summary>
public sealed class ColorStyles : SingletonAssetCustom<ColorStyles>
{
    public List<ColorStyleData> colorStyles = new();
    public Material? normalBGMaterial;
    public Material? bonusLevelMaterial;
    public Material? sponsorLevelMaterial;
    public List<Material> bowlMaterials = new();
    public List<FaceAnimations> faceAnims = new();
    public Material? ingredientContentMaterial;
    public List<IngredientTextures> ingredientTextures = new();
    public List<MaterialData> materials = new();
    public Sprite? ingredientIconPlus;
    public List<Sprite> avatarBgs = new();

    public struct ColorStyleData
    {
        public ColorType colorType;
        public Color color;
    }

    public sealed class IngredientTextures
    {
        public string name = "";
        public Color diffuse;
        public float smoothness = 0.5f;
        public float metallic;
        public bool glitter;
        public Texture2D? tex;
    }

    public sealed class FaceAnimations
    {
        public MakeupApplicationType applicationtype;
        public Material? mat;
    }

    public sealed class MaterialData
    {
        public string name = "";
        public Material? faceMaterial;
        public Material? toolMaterial;
    }

    public override void Init() { }

    /// <summary>The authoring hook: one entry per colour type (transparent black when new), ordered by type.</summary>
    public override void OnValueChanged()
    {
        colorStyles ??= new List<ColorStyleData>();
        foreach (ColorType ct in Enum.GetValues<ColorType>())
            if (!colorStyles.Any(c => c.colorType == ct))
                colorStyles.Add(new ColorStyleData { colorType = ct, color = new Color(0, 0, 0, 0) });
        colorStyles = colorStyles.OrderBy(c => (int)c.colorType).ToList();
    }

    /// <summary>The look of that exact name; else the first; null when there are none.</summary>
    public static IngredientTextures? GetIngredientTexture(string textureName)
    {
        var list = Instance?.ingredientTextures;
        if (list == null || list.Count == 0) return null;
        foreach (var t in list)
            if (t != null && t.name == textureName) return t;
        return list[0];
    }

    /// <summary>The avatar background sprite of that exact name; else the first; null when there are none.</summary>
    public static Sprite? GetAvatarBG(string bg)
    {
        var list = Instance?.avatarBgs;
        if (list == null || list.Count == 0) return null;
        foreach (var s in list)
            if (s != null && s.Name == bg) return s;
        return list[0];
    }

    public static ColorStyleData GetColorStyle(ColorType ct)
    {
        var list = Instance?.colorStyles;
        if (list != null)
            foreach (var c in list)
                if (c.colorType == ct) return c;
        Log.Error("No colorStyle for type: " + ct);
        return list is { Count: > 0 } ? list[0] : default;
    }

    public static ColorStyleData GetDefaultColorStyle()
    {
        var list = Instance?.colorStyles;
        return list is { Count: > 0 } ? list[0] : default;
    }

    public static List<string> ingredientTextureNames => (Instance?.ingredientTextures ?? new()).Select(t => t?.name ?? "").ToList();

    public static List<string> GetMaterialNames() => (Instance?.materials ?? new()).Select(m => m?.name ?? "").ToList();
}
