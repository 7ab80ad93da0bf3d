/*
 * Builds two figures, a bowl, a blender and a container out of generated meshes. Build places a
 * root object for each at a spot from KitchenLayout, and Part hangs the meshes under it at local
 * offsets, so moving a spot moves the whole shape. Build returns nothing, and a second call adds a
 * second set.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tools.KitchenSet;

/// <summary>Plain shapes where the game's own objects go, to judge the framing of each marker.</summary>
public static class StandIns
{
    public static void Build()
    {
        var skin = Lit("#f6d2bf");
        var dress = Lit("#9fd0f0");
        var bowl = Lit("#ffffff", 0.6f);
        foreach (var (spot, name) in new[] { (KitchenLayout.AvatarSpot, "Avatar"), (KitchenLayout.StageCharacter, "StageCharacter") })
        {
            var figure = new SceneObject(name + "StandIn");
            figure.Transform.Position = spot;
            // The half turn reverses local z, so a part's positive z points towards the world's
            // negative z.
            figure.Transform.EulerAngles = new Vector3(0, 180, 0);
            Part(figure, MeshGenerators.Capsule(4.2f, 19, 16, 4), dress, new Vector3(0, 9.5f, 0));
            Part(figure, MeshGenerators.Cylinder(1.3f, 3, 12), skin, new Vector3(0, 20, 0));
            Part(figure, MeshGenerators.Sphere(3.6f, 20, 12), skin, new Vector3(0, KitchenLayout.FaceHeight, 0));
            // The larger sphere sits higher and further back, leaving the face clear: its front
            // reaches 3.9 - 0.6 = 3.3, short of the head's 3.6.
            Part(figure, MeshGenerators.Sphere(3.9f, 20, 12), Lit("#7a4a36"), new Vector3(0, KitchenLayout.FaceHeight + 0.9f, -0.6f));
        }
        var b = new SceneObject("BowlStandIn");
        b.Transform.Position = KitchenLayout.BowlHome;
        // The profile runs up the outside to the rim at 4.4, then down the inside to height 1 at
        // the centre, which gives the bowl its thickness.
        Part(b, MeshGenerators.Lathe(new[] { new Vector2(0, 0), new Vector2(2.5f, 0), new Vector2(5, 3.2f), new Vector2(5.2f, 4.4f), new Vector2(4.6f, 4.4f), new Vector2(4.2f, 3.2f), new Vector2(0, 1) }, 28), bowl, Vector3.Zero);
        var blender = new SceneObject("BlenderStandIn");
        blender.Transform.Position = KitchenLayout.BlenderSpot;
        Part(blender, MeshGenerators.RoundedBox(new Vector3(6, 4, 6), 1, 2), Lit("#f7a9c0", 0.4f), new Vector3(0, 2, 0));
        // The offset stacks this on the base: 4 for the base plus half of 10 gives 9.
        Part(blender, MeshGenerators.Cylinder(2.6f, 10, 20), Lit("#e8f6ff", 0.8f), new Vector3(0, 9, 0));
        var c = new SceneObject("ContainerStandIn");
        c.Transform.Position = KitchenLayout.ContainerSpot;
        Part(c, MeshGenerators.Cylinder(2.2f, 5, 20), Lit("#f7a9c0", 0.6f), new Vector3(0, 2.5f, 0));
    }

    private static Material Lit(string hex, float gloss = 0.2f)
    {
        var m = new Material("Standard");
        m.SetColor("_BaseColor", Color.FromHex(hex));
        m.SetFloat("_BaseGlossiness", gloss);
        return m;
    }

    /// <summary>
    /// The offset is set after parenting, so it is measured from the parent's position and turn.
    /// </summary>
    private static void Part(SceneObject parent, Mesh mesh, Material material, Vector3 local)
    {
        var go = new SceneObject(mesh.Name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
