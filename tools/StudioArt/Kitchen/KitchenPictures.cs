/*
 * Renders the kitchen's wall, floor, furniture and backdrop textures to PNG files under the given
 * content root, then writes the JSON that turns the backdrop texture into a sprite. Program calls
 * Save before KitchenSet.Save for both the kitchen and the all command.
 */
using Glossworks.Tools.StudioArt.Pictures;

namespace Glossworks.Tools.StudioArt.Kitchen;

/// <summary>Writes the kitchen's pictures under Kitchen/Textures and the backdrop's sprite under Kitchen/Sprites.</summary>
public static class KitchenPictures
{
    public static void Save(string root)
    {
        // T("Floor") gives Kitchen/Textures/Floor.png under root.
        string T(string name) => Path.Combine(root, "Kitchen/Textures", name + ".png");
        KitchenTextures.Wall(KitchenTextures.Normal).Save(T("WallPink"));
        KitchenTextures.Wall(KitchenTextures.Bonus).Save(T("WallMint"));
        KitchenTextures.Wall(KitchenTextures.Sponsor).Save(T("WallLavender"));
        KitchenTextures.Floor().Save(T("Floor"));
        KitchenTextures.Curtain().Save(T("Curtain"));
        KitchenTextures.Sky().Save(T("Sky"));
        KitchenTextures.Marble().Save(T("Marble"));
        KitchenTextures.CabinetFront("#e2d6fa", "#ece4fc").Save(T("CabinetDoors"));
        KitchenTextures.IslandFront().Save(T("TableDrawers"));
        KitchenTextures.MirrorGlass().Save(T("MirrorGlass"));
        // The sprite JSON below refers to this picture by its path under root without the
        // extension, so a rename has to change both.
        KitchenTextures.StageBackdrop().Save(T("StageBackdrop"));
        // 512 pixels at 200 a unit: 2.56 units, 64 at the makeover's scale of 25.
        Json.Save(Path.Combine(root, "Kitchen/Sprites/StageBackdrop.sprite.json"), new Json.Obj
        {
            { "texture", "Kitchen/Textures/StageBackdrop" }, { "pixelsPerUnit", 200f }, { "pivot", new System.Numerics.Vector2(0.5f, 0.5f) },
        });
        Console.WriteLine("wrote the kitchen's pictures");
    }
}
