namespace Glossworks.Tools.LevelSet;

/// <summary>
/// The funnel's cooking levels in play order. The first ones need no station and no stepped animation, so a new
/// player can play from the start; together they stir and tap, take the bowl to the microwave before and after
/// mixing, have a middle group with nothing to mix and a last group without mixing, and pour into containers of
/// both axes. The later ones bring in the stations. Each group's texture is the colour the bowl mixes to, and the
/// last one names the product and the client card's picture of it.
/// </summary>
public static class LevelDesigns
{
    public static readonly LevelDesign[] Cooking =
    {
        new("Level01", "Lips", "GlassBowl", "LipstickTube", "Brush", "Nora",
            "A date tonight! Could you whip up a soft rose lip balm for me?",
            new[] { new Group(new[] { "RosePetals", "Rosewater" }, 2, 0.45f, "Rose"), new Group(new[] { "CoconutOil" }, 0, 0.65f, "Rose") }, 100),
        new("Level02", "Eyes", "Mortar", "EyeshadowPalette", "Brush", "Yuki",
            "I want a dreamy lavender shimmer for my concert look!",
            new[] { new Group(new[] { "Lavender", "Mica" }, 3, 0.4f, "Lavender", Before: "Microwave"), new Group(new[] { "Glitter", "Rosewater" }, 3, 0.6f, "Galaxy") }, 110),
        new("Level03", "Cheeks", "CeramicBowl", "BlushCompact", "Sponge", "Clara",
            "Just a little peachy glow for brunch, please.",
            new[]
            {
                new Group(new[] { "RosePetals", "CornStarch" }, 2, 0.35f, "Rose", After: "Microwave"), new Group(new[] { "Glitter" }, 0, 0.4f, "Peach"),
                new Group(new[] { "Rosewater" }, 2, 0.6f, "Peach"),
            }, 120),
        new("Level04", "Face", "Mortar", "MaskJar", "Spatula", "Ines",
            "My skin needs a calming oat mask after a long week.",
            new[] { new Group(new[] { "Clay", "Oats" }, 3, 0.4f, "Oat", After: "Microwave"), new Group(new[] { "Rosewater", "CornStarch" }, 3, 0.6f, "Mint") }, 130),
        new("Level05", "Eyes", "GlassBowl", "EyeshadowPalette", "Brush", "Sofia",
            "Something warm and golden for my evening eyes?",
            new[] { new Group(new[] { "CocoaPowder", "Mica" }, 2, 0.35f, "Cocoa"), new Group(new[] { "CoconutOil" }, 2, 0.55f, "Gold") }, 140),
        new("Sponsor01", "Lips", "CeramicBowl", "LipstickTube", "Brush", "Rita",
            "Our new berry line launches today. Make it shine!",
            new[] { new Group(new[] { "Lavender", "Rosewater" }, 2, 0.4f, "Lavender"), new Group(new[] { "Glitter", "CoconutOil" }, 2, 0.6f, "Berry", Before: "Microwave") },
            300, Sponsor: true, SponsorName: "Petal Lane"),
        new("Level06", "Cheeks", "Mortar", "BlushCompact", "Sponge", "Priya",
            "A rosy blush that lasts all day at the studio.",
            new[] { new Group(new[] { "RosePetals", "CocoaPowder" }, 3, 0.35f, "Raspberry", After: "Microwave"), new Group(new[] { "CoconutOil" }, 3, 0.55f, "Peach") }, 150),
        new("Level07", "Face", "GlassBowl", "MaskJar", "Spatula", "Hana",
            "A cooling clay mask for a spa night with friends!",
            new[]
            {
                new Group(new[] { "Clay", "Rosewater" }, 2, 0.4f, "Mint"), new Group(new[] { "Oats", "Lavender" }, 0, 0.45f, "Mint"),
                new Group(new[] { "CoconutOil", "CornStarch" }, 2, 0.65f, "Lavender"),
            }, 160),
        new("Level08", "Lips", "CeramicBowl", "LipstickTube", "Brush", "Nora",
            "A strawberry lip balm, sweet enough to taste!",
            new[] { new Group(new[] { "Beeswax", "CoconutOil" }, 2, 0.4f, "Honey"), new Group(new[] { "Strawberry" }, 2, 0.6f, "Berry") }, 170),
        new("Level09", "Eyes", "GlassBowl", "EyeshadowPalette", "Brush", "Yuki",
            "Blueberry blue for a bold photo shoot.",
            new[] { new Group(new[] { "Blueberry" }, 2, 0.4f, "Blueberry"), new Group(new[] { "Mica", "Rosewater" }, 2, 0.6f, "Galaxy") }, 180),
        new("Level10", "Cheeks", "CeramicBowl", "BlushCompact", "Sponge", "Clara",
            "Berry cheeks for the garden party?",
            new[] { new Group(new[] { "Strawberry", "Rosewater" }, 2, 0.45f, "Berry"), new Group(new[] { "Glitter" }, 2, 0.6f, "Peach") }, 190),
        new("Level11", "Face", "Mortar", "MaskJar", "Spatula", "Ines",
            "An avocado mask to bring back my glow.",
            new[] { new Group(new[] { "Avocado" }, 3, 0.35f, "Avocado"), new Group(new[] { "Yoghurt", "Oats" }, 3, 0.6f, "Avocado") }, 200),
        new("Level12", "Lips", "GlassBowl", "LipstickTube", "Brush", "Sofia",
            "Honey and raspberry: my favourite lip colour!",
            new[] { new Group(new[] { "Honey", "Beeswax" }, 2, 0.4f, "Honey"), new Group(new[] { "Raspberry" }, 2, 0.6f, "Raspberry") }, 210),
        new("Level13", "Eyes", "CeramicBowl", "EyeshadowPalette", "Brush", "Priya",
            "A deep beet shadow with a touch of gold.",
            new[] { new Group(new[] { "Beetroot" }, 2, 0.4f, "Beet"), new Group(new[] { "Glitter", "CoconutOil" }, 2, 0.6f, "Gold") }, 220),
        new("Level14", "Cheeks", "Mortar", "BlushCompact", "Sponge", "Hana",
            "Raspberry blush, crushed fresh, please!",
            new[] { new Group(new[] { "Raspberry" }, 3, 0.4f, "Raspberry"), new Group(new[] { "CornStarch", "Rosewater" }, 3, 0.6f, "Peach") }, 230),
        new("Level15", "Face", "GlassBowl", "MaskJar", "Spatula", "Yuki",
            "Cucumber and yoghurt to cool my skin after the beach.",
            new[] { new Group(new[] { "Cucumber" }, 2, 0.4f, "Mint"), new Group(new[] { "Yoghurt" }, 2, 0.6f, "Mint") }, 240),
        new("Level16", "Lips", "CeramicBowl", "LipstickTube", "Brush", "Clara",
            "A glossy strawberry shine for my birthday!",
            new[] { new Group(new[] { "Strawberry" }, 2, 0.35f, "Berry"), new Group(new[] { "Honey", "Glitter" }, 2, 0.6f, "Rose") }, 250),
        new("Level22", "Cheeks", "GlassBowl", "BlushCompact", "Sponge", "Hana",
            "A beetroot blush, grated fresh, for a natural flush!",
            new[] { new Group(new[] { "Beetroot", "CornStarch" }, 2, 0.4f, "Beet"), new Group(new[] { "Rosewater" }, 2, 0.6f, "Raspberry") }, 260),
        new("Level23", "Face", "CeramicBowl", "MaskJar", "Spatula", "Sofia",
            "Cucumber and oats to wake up my tired eyes.",
            new[] { new Group(new[] { "Cucumber", "Oats" }, 3, 0.35f, "Oat"), new Group(new[] { "Cucumber", "Rosewater" }, 3, 0.6f, "Mint") }, 270),
        // Blueberries left standing in the jar (a group of their own: the blender reads the group's setup), then a
        // strawberry chopped in on top: one blend pours both.
        new("Level18", "Eyes", "GlassBowl", "EyeshadowPalette", "Brush", "Priya",
            "Berries, all blended up, for a purple smoky eye!",
            new[]
            {
                new Group(new[] { "Blueberry" }, 0, 0.1f, "Blueberry", Unblended: new[] { "Blueberry" }),
                new Group(new[] { "Strawberry" }, 2, 0.45f, "Berry"),
                new Group(new[] { "Mica", "Glitter" }, 2, 0.6f, "Galaxy"),
            }, 260),
        new("Level19", "Cheeks", "CeramicBowl", "BlushCompact", "Sponge", "Ines",
            "A whole bowl of berries in my blush, please!",
            new[] { new Group(new[] { "BerryBowl" }, 2, 0.4f, "Raspberry"), new Group(new[] { "CornStarch", "Rosewater" }, 2, 0.6f, "Peach") }, 270),
        // Every step kind on the table, no station: scooped, squeezed, dripped and dropped in.
        new("Level17", "Face", "CeramicBowl", "MaskJar", "Spatula", "Yuki",
            "A soothing aloe and rosehip mask before my big interview, please!",
            new[] { new Group(new[] { "AloeGel", "Yoghurt", "Oats" }, 3, 0.4f, "Mint"), new Group(new[] { "Honey", "RosehipSerum" }, 3, 0.6f, "Peach") }, 260),
        new("Level20", "Lips", "GlassBowl", "LipstickTube", "Brush", "Ines",
            "Winter wind cracked my lips. A golden beeswax balm would save me!",
            new[] { new Group(new[] { "Beeswax", "Rosewater" }, 2, 0.45f, "Honey"), new Group(new[] { "CoconutOil" }, 2, 0.65f, "Gold") }, 260),
        new("Level21", "Cheeks", "CeramicBowl", "BlushCompact", "Sponge", "Hana",
            "A creamy wax blush with a golden sheen, for the gallery opening.",
            new[] { new Group(new[] { "Beeswax", "CornStarch" }, 2, 0.4f, "Cream"), new Group(new[] { "Beeswax", "Glitter" }, 2, 0.6f, "Gold") }, 270),
        new("Level24", "Eyes", "Mortar", "EyeshadowPalette", "Brush", "Priya",
            "Fresh crushed raspberries for a berry eye look, please!",
            new[] { new Group(new[] { "Raspberry", "Rosewater" }, 3, 0.4f, "Raspberry"), new Group(new[] { "Mica" }, 3, 0.6f, "Berry") }, 300),
        // A liquid for the blender: poured in from its carafe over the opening, blended, then poured into the bowl.
        // Last in the funnel, so the stored level indices of players already on their way keep their levels.
        new("Level25", "Cheeks", "GlassBowl", "BlushCompact", "Sponge", "Clara",
            "A silky hibiscus blush, blended fresh, for my garden wedding!",
            new[] { new Group(new[] { "HibiscusWater" }, 2, 0.4f, "Beet"), new Group(new[] { "CornStarch", "Glitter" }, 2, 0.6f, "Raspberry") }, 300),
    };

    /// <summary>Where the special levels stand in the funnel (they keep their places), the rest fills in around them.</summary>
    public static readonly (int index, string path)[] Specials = { (4, "Levels/Bonus/BonusLipstick"), (8, "Levels/Makeover01") };

    /// <summary>Ingredients the funnel unlocks, on the level before their first use beyond the opening levels.</summary>
    public static readonly (string level, string ingredient)[] Unlocks = { ("Level04", "Lavender"), ("Level07", "Glitter"), ("Level10", "Avocado"), ("Level16", "AloeGel") };

    /// <summary>The product kinds' bonus levels and the props they use.</summary>
    public static readonly (string path, string kind, string bowl, string container, string tool)[] Bonus =
    {
        ("Levels/Bonus/BonusLipstick", "Lips", "GlassBowl", "LipstickTube", "Brush"),
        ("Levels/Bonus/BonusEyeshadow", "Eyes", "CeramicBowl", "EyeshadowPalette", "Brush"),
        ("Levels/Bonus/BonusBlush", "Cheeks", "GlassBowl", "BlushCompact", "Sponge"),
        ("Levels/Bonus/BonusFaceMask", "Face", "Mortar", "MaskJar", "Spatula"),
    };
}
