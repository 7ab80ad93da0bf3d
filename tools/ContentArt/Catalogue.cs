/*
 * Builds the list of pictures as pairs of a path and a function that draws it, so a caller can
 * read the paths without drawing anything. All yields the pairs group by group, and pixels are
 * made only when a pair's function is called. Entries drawn by Things go through Icon, which makes
 * the canvas and hands it over; Portraits, Faces, Badges and MakeoverIcons return a Picture
 * themselves. Paths carry no file extension, and their first part is the folder that groups them.
 */
using Glossworks.Tools.ContentArt.Drawing;
using Glossworks.Tools.ContentArt.Pictures;

namespace Glossworks.Tools.ContentArt;

/// <summary>Every picture the content refers to, by its path under content/textures.</summary>
public static class Catalogue
{
    /// <summary>
    /// An iterator: the tables below are built again for each enumeration, and an entry is produced
    /// only when the caller asks for the next one. The paths are plain strings that nothing here
    /// checks for repeats or compares with the content, so renaming one means renaming what refers
    /// to it too.
    /// </summary>
    public static IEnumerable<(string path, Func<Picture> draw)> All()
    {
        // The player's avatars and the clients who ask for products.
        var avatars = new (string, Look)[]
        {
            ("Ava", new Look("#f8d9c4", "#7a4a36", HairStyle.Long, "#e86a8e", "#ffb3c7", "#ffd6e5")),
            ("Mia", new Look("#fde6d8", "#f2cf7a", HairStyle.Bob, "#f0829f", "#a9d8ff", "#d8ecff")),
            ("Zoe", new Look("#b9805f", "#2e2230", HairStyle.Curls, "#c4506f", "#c8f0c4", "#e2f6da", Earrings: true)),
            ("Lena", new Look("#f4cdb6", "#b5523a", HairStyle.Bun, "#d95b7b", "#e2ccff", "#efe3ff")),
        };
        // Each turn of a foreach has its own look variable, so a function called long after the
        // loop still draws the right person. Ava yields avatars/Ava here and faces/Ava in the next
        // loop, both from one Look, so an edit to the table changes both pictures.
        foreach (var (name, look) in avatars) yield return ($"avatars/{name}", () => Portraits.Draw(look));
        foreach (var (name, look) in avatars) yield return ($"faces/{name}", () => Faces.Draw(look));

        // These names share the faces folder with the avatars above, so a name used in both tables
        // would give the same faces path twice. Four avatars and eight clients put twelve pictures
        // there.
        var clients = new (string, Look)[]
        {
            ("Nora", new Look("#fbe0cf", "#d9a066", HairStyle.Ponytail, "#e97c96", "#ffd59e", "#fff0d6")),
            ("Rita", new Look("#8d5b45", "#1f1720", HairStyle.Bun, "#b8405f", "#ff9fb4", "#ffe0e8", Earrings: true)),
            ("Ines", new Look("#f1c9ae", "#4a2f2a", HairStyle.Long, "#d6587a", "#b2e6e0", "#dcf5f2")),
            ("Yuki", new Look("#f9e2cf", "#2c2436", HairStyle.Bob, "#ef7d98", "#f6b8d8", "#fde3f1")),
            ("Sofia", new Look("#e8b896", "#6b3f2a", HairStyle.Curls, "#cc5a78", "#ffe08f", "#fff4cf")),
            ("Priya", new Look("#c98f68", "#231a22", HairStyle.Long, "#b34a6a", "#c9b8ff", "#ebe4ff", Earrings: true)),
            ("Hana", new Look("#fde8dc", "#e9a3c2", HairStyle.Pixie, "#f08aa6", "#b8ecc9", "#e4f8ea")),
            ("Clara", new Look("#f6d3bd", "#9b6b4a", HairStyle.Ponytail, "#e0708e", "#ffc3a8", "#ffe6da")),
        };
        foreach (var (name, look) in clients) yield return ($"clients/{name}", () => Portraits.Draw(look));
        foreach (var (name, look) in clients) yield return ($"faces/{name}", () => Faces.Draw(look));

        // Ingredients.
        yield return Icon("ingredients/Beeswax", c => Things.Block(c, "#f6d36b"));
        // The colours sit inside the lambda as plain strings and are not read until the picture is
        // drawn, so listing the paths does not reveal a mistyped one.
        yield return Icon("ingredients/CoconutOil", c => Things.Jar(c, "#fbf6ee", "#a8744f", "#f3e2c7"));
        yield return Icon("ingredients/Strawberry", c => Things.Berry(c, "#f2556f", true));
        yield return Icon("ingredients/Honey", c => Things.Jar(c, "#f5b642", "#fff2cc", "#f5b642"));
        yield return Icon("ingredients/RosePetals", c => Things.Flower(c, "#ff9ab8", "#ffe08a"));
        yield return Icon("ingredients/Mica", c => Things.Dish(c, "#d7c2ff", true));
        yield return Icon("ingredients/Blueberry", c => Things.Cluster(c, "#6d7fe0", 13, 1));
        yield return Icon("ingredients/BerryBowl", c => Things.Cluster(c, "#d0578f", 11, 1));
        yield return Icon("ingredients/CocoaPowder", c => Things.Dish(c, "#9b6547", false));
        yield return Icon("ingredients/Glitter", c => Things.Dish(c, "#f7d774", true));
        yield return Icon("ingredients/Beetroot", c => Things.Root(c, "#c2306b"));
        yield return Icon("ingredients/Raspberry", c => Things.Cluster(c, "#ef5f8c", 9, 2));
        yield return Icon("ingredients/CornStarch", c => Things.Dish(c, "#fff3d9", false));
        yield return Icon("ingredients/Rosewater", c => Things.Bottle(c, "#ffc2d4", "#f4cf6e"));
        // Passed as a method group because it needs nothing but the canvas; Icon still creates
        // that canvas and calls it as it does the lambdas.
        yield return Icon("ingredients/Avocado", Things.Avocado);
        yield return Icon("ingredients/Yoghurt", c => Things.Jar(c, "#ffffff", "#9cc9ff", "#cfe4ff"));
        yield return Icon("ingredients/Oats", Things.Oats);
        yield return Icon("ingredients/Cucumber", Things.Cucumber);
        yield return Icon("ingredients/Clay", c => Things.Jar(c, "#bfe3b4", "#7fb77e", "#e4f4de"));
        yield return Icon("ingredients/Lavender", c => Things.Sprig(c, "#b79cf0", "#7cc98b"));
        yield return Icon("ingredients/AloeGel", c => Things.SqueezeTube(c, "#e9f7e4", "#5fae6e", "#a8dca0"));
        yield return Icon("ingredients/RosehipSerum", c => Things.DropperBottle(c, "#ff9f7a", "#e0557f"));
        yield return Icon("ingredients/HibiscusWater", c => Things.Carafe(c, "#c2306b", "#ff7fa6"));

        // Containers the product is poured into, and the product kinds.
        yield return Icon("containers/LipstickTube", c => Things.Tube(c, "#ff8fb0", "#e0557f"));
        yield return Icon("containers/EyeshadowPalette", c => Things.Palette(c, "#fbe7f1", "#b9a4f0", "#ffb3c7", "#a9d8ff", "#f7d774"));
        yield return Icon("containers/BlushCompact", c => Things.Compact(c, "#ffd1e3", "#ff8fa8"));
        yield return Icon("containers/MaskJar", c => Things.Jar(c, "#d8f3d2", "#ffffff", "#a8dca0"));
        yield return Icon("containers/GoldJar", c => Things.Jar(c, "#f7d774", "#fff2cc", "#e0ae3e"));
        // These four repeat the calls and colours of EyeshadowPalette, LipstickTube, BlushCompact
        // and MaskJar on a 96 by 96 canvas instead of 128 by 128. The colours are written out
        // twice, so changing a container leaves its product icon as it was until the matching line
        // is edited too.
        yield return Icon("icons/ProductEyes", c => Things.Palette(c, "#fbe7f1", "#b9a4f0", "#ffb3c7", "#a9d8ff", "#f7d774"), 96);
        yield return Icon("icons/ProductLips", c => Things.Tube(c, "#ff8fb0", "#e0557f"), 96);
        yield return Icon("icons/ProductCheeks", c => Things.Compact(c, "#ffd1e3", "#ff8fa8"), 96);
        yield return Icon("icons/ProductFace", c => Things.Jar(c, "#d8f3d2", "#ffffff", "#a8dca0"), 96);
        // Badges hands back a whole Picture, so its size is settled there and not by Icon's
        // default.
        yield return ("icons/BodyEyes", () => Badges.EyeIcon());
        yield return ("icons/BodyLips", () => Badges.LipsIcon());
        yield return ("icons/BodyCheeks", () => Badges.CheekIcon());
        yield return ("icons/BodyFace", () => Badges.FaceIcon());
        yield return ("ui/IconPlus", Badges.Plus);
        yield return ("ui/Hand", Badges.Hand);

        // What the sales missions produce.
        yield return Icon("sales/RoseLipBalm", c => Things.Jar(c, "#ffb3c7", "#f4cf6e", "#ff8fb0"));
        // Shares Things.Compact with BlushCompact, ProductCheeks and CocoaBronzer, so reshaping it
        // there alters all four; only the colours belong to this entry.
        yield return Icon("sales/BerryBlush", c => Things.Compact(c, "#f6c7ff", "#ef5f8c"));
        yield return Icon("sales/OatMask", c => Things.Jar(c, "#f6e7c8", "#c79f6d", "#e7c98f"));
        yield return Icon("sales/GalaxyShadow", c => Things.Palette(c, "#3e3160", "#8f7cf0", "#d7c2ff", "#6d7fe0", "#f7d774"));
        yield return Icon("sales/HoneyGloss", c => Things.Tube(c, "#fff2cc", "#f5b642"));
        yield return Icon("sales/CucumberMask", c => Things.Jar(c, "#c7f0c0", "#4fae6a", "#9ee0a2"));
        yield return Icon("sales/CocoaBronzer", c => Things.Compact(c, "#f3dccb", "#b07a55"));
        yield return Icon("sales/LavenderMist", c => Things.Bottle(c, "#d7c2ff", "#ffffff"));
        yield return Icon("sales/StrawberryTint", c => Things.Tube(c, "#ffd1e3", "#f2556f"));

        // Rank frames, one gem more per rank.
        var tiers = new[] { "#e8c9b5", "#ffb3c7", "#a9d8ff", "#b8ecc9", "#d7c2ff", "#f7d774", "#ff8fb0", "#b79cf0" };
        // The length of tiers sets how many frames there are: eight colours give Rank1 to Rank8,
        // and a ninth would add Rank9 with no other change.
        for (int i = 0; i < tiers.Length; i++)
        {
            // Copies are taken inside the loop body because a for loop has a single i that the
            // lambdas would share. A function called after the loop had ended would then see i as
            // 8 and index past the last colour; with the copies, the first one keeps rank 1 and
            // #e8c9b5.
            int rank = i + 1;
            string colour = tiers[i];
            yield return ($"ranks/Rank{rank}", () => Badges.RankFrame(colour, rank));
        }

        // Makeover choices.
        foreach (var (name, style, colour) in new[]
                 {
                     ("Bob", HairStyle.Bob, "#f2cf7a"), ("LongWaves", HairStyle.Long, "#7a4a36"), ("Bun", HairStyle.Bun, "#b5523a"),
                     ("Curls", HairStyle.Curls, "#2e2230"), ("Pixie", HairStyle.Pixie, "#e9a3c2"), ("Ponytail", HairStyle.Ponytail, "#d9a066"),
                 })
            yield return ($"makeover/Hair{name}", () => MakeoverIcons.Hair(style, colour));
        yield return ("makeover/ClothesDenim", () => MakeoverIcons.Outfit("#a9d8ff", "#5b7fc4", false));
        yield return ("makeover/ClothesSummerDress", () => MakeoverIcons.Outfit("#ffe08f", "#ffd06b", true));
        yield return ("makeover/ClothesBlazer", () => MakeoverIcons.Outfit("#ff9fb4", "#4a3342", false));
        yield return ("makeover/ClothesGown", () => MakeoverIcons.Outfit("#d7c2ff", "#b79cf0", true));
        yield return ("makeover/ClothesKnit", () => MakeoverIcons.Outfit("#b8ecc9", "#f6e9f7", false));
        yield return ("makeover/MakeupNatural", () => MakeoverIcons.Makeup("#e8c9b5", "#e9a38f", "#f7c6b4"));
        yield return ("makeover/MakeupRosy", () => MakeoverIcons.Makeup("#ffb3c7", "#e86a8e", "#ff9ab0"));
        yield return ("makeover/MakeupSmoky", () => MakeoverIcons.Makeup("#6f5f7a", "#b8405f", "#e8a4b4"));
        yield return ("makeover/MakeupGlam", () => MakeoverIcons.Makeup("#f7d774", "#c4306b", "#ff8fa8"));
        yield return ("makeover/MakeupPastel", () => MakeoverIcons.Makeup("#a9d8ff", "#ffb3c7", "#d7c2ff"));
        // Only the kind is passed, so unlike the outfits and makeup above, the colours are not
        // chosen here but in MakeoverIcons.
        yield return ("makeover/JewelleryPearlEarrings", () => MakeoverIcons.Jewellery(JewelleryKind.Pearls));
        yield return ("makeover/JewelleryGoldHoops", () => MakeoverIcons.Jewellery(JewelleryKind.Hoops));
        yield return ("makeover/JewelleryChoker", () => MakeoverIcons.Jewellery(JewelleryKind.Choker));

        // Avatar backgrounds.
        yield return ("backgrounds/Blossom", () => Badges.Background("#ffe3ee", "#ffc2d6", "#ffffff"));
        yield return ("backgrounds/Sky", () => Badges.Background("#e3f2ff", "#b9dcff", "#ffffff"));
        yield return ("backgrounds/Mint", () => Badges.Background("#e6f8ec", "#bfe9cd", "#ffffff"));
        yield return ("backgrounds/Peach", () => Badges.Background("#fff0e3", "#ffd2b3", "#fff8d0"));
        yield return ("backgrounds/Lilac", () => Badges.Background("#f1e9ff", "#d6c4ff", "#ffffff"));

        // Where each product kind goes on the face.
        yield return ("masks/LipMask", () => Badges.Mask(MaskRegion.Lips));
        yield return ("masks/BlushMask", () => Badges.Mask(MaskRegion.Cheeks));
        yield return ("masks/EyeShadowMask", () => Badges.Mask(MaskRegion.Eyes));
        yield return ("masks/FaceMask", () => Badges.Mask(MaskRegion.Face));
        // Comes from Faces, which also draws the faces pictures, and not from Badges.Mask like the
        // four entries before it.
        yield return ("masks/FaceRegions", Faces.Regions);
    }

    /// <summary>
    /// Returns at once without drawing; the canvas is made inside the function, so each call gives
    /// a new Picture that shares no pixels with an earlier one. The size is both width and height:
    /// ingredients, containers and sales pictures take the default 128, and the product icons pass
    /// 96.
    /// </summary>
    private static (string, Func<Picture>) Icon(string path, Action<Picture> draw, int size = 128) => (path, () =>
    {
        // Pixels start as the default colour with alpha 0, so whatever draw leaves untouched stays
        // transparent.
        var c = new Picture(size, size);
        // Draws on c in place, since Picture is a class; an Action gives nothing back, which is
        // why c itself is returned below.
        draw(c);
        return c;
    });
}
