/*
 * Lays out the cooking scene by hand as a tree of nodes and saves it as JSON, together with the
 * meshes and materials the tree uses. Save is the way in: BuildKitchen runs one builder per area,
 * each hanging its nodes under the shared root, and BuildMarkers makes a separate tree of camera
 * poses. The builders get mesh and material references from one shared ContentSet, filling it as
 * they go, so it has to be saved after they have run. The public positions feed both the nodes and
 * many of the camera poses, so moving such a place moves its cameras with it. Child positions are
 * relative to their parent, and many numbers are chosen so that one piece's face meets the next.
 */
using System.Numerics;
using static Glossworks.Tools.ContentKit.Node;

namespace Glossworks.Tools.KitchenSet;

/// <summary>
/// Writes the kitchen: <c>Kitchen/Kitchen.template.json</c> (room, work table, microwave with its animator,
/// shelves and props, the avatar's spot, the makeover stage, the light), <c>Kitchen/CameraMarkers.template.json</c>
/// (the sixteen camera poses), and the meshes, materials, clips and controller they use.
/// World: y up, +z away from the default camera; the table top is y = 0 centred on the origin.
/// </summary>
public sealed class KitchenLayout
{
    /// <summary>
    /// Filled as a side effect of the builders: each call such as Lit or RoundedBox names an asset
    /// and returns the reference a node stores. Names like Plum, White and Cream are asked for in
    /// several methods with equal arguments; change one of those calls and the others must change
    /// too.
    /// </summary>
    private readonly ContentSet set = new();

    // Where things stand (world units; a bowl is about 10 across).
    public static readonly Vector3 MicrowavePosition = V(-13.5f, 0, 11.5f);
    /// <summary>
    /// The three ApplyMakeup poses' reference point is this spot, so the cameras follow when it
    /// moves. For example, ApplyMakeup stands at (18, 27.3, 1) and looks at (18, 26, 20).
    /// </summary>
    public static readonly Vector3 AvatarSpot = V(18, 1.3f, 20);
    /// <summary>
    /// The height is the top of the pedestal: Stage centres a cylinder 1.4 high at 0.6, which ends
    /// at 0.6 + 0.7 = 1.3. Change the pedestal and this must follow, or the figure floats or sinks.
    /// </summary>
    public static readonly Vector3 StageCharacter = V(-31.4f, 1.3f, 20);
    /// <summary>
    /// In world units, unlike the node that uses it: Stage subtracts its own origin to get the
    /// local position.
    /// </summary>
    public static readonly Vector3 Backdrop = V(-35.53f, 34.29f, 32.36f);
    /// <summary>
    /// With a bowl about 10 across, 14 units of shift leave roughly 4 clear between a bowl at home
    /// and one put aside.
    /// </summary>
    public static readonly Vector3 BowlHome = V(0, 0, 0), BowlAside = V(-14, 0, 0);
    /// <summary>
    /// The blender's two cameras are offsets from BlenderSpot, but the Container camera is written
    /// in plain numbers: its x of 5.5 is halfway between the bowl at 0 and the container at 11.
    /// Moving ContainerSpot therefore means working out that marker again.
    /// </summary>
    public static readonly Vector3 ContainerSpot = V(11, 0, -4), BlenderSpot = V(13, 0, 2);
    /// <summary>
    /// The centre of the sign's picture. Its z keeps it in front of the curtains, which hang at
    /// 43.4 - 1.3 = 42.1.
    /// </summary>
    public static readonly Vector3 SignPosition = V(-16.75f, 35.6f, 41.5f);
    /// <summary>
    /// Window does not read this value: its centre height of 28.5 and the rod's offset of 13 must
    /// add up to it, or the sign's cords end short of the rod or run past it.
    /// </summary>
    private const float CurtainRodHeight = 41.5f; // the window's rod, 13 above its centre

    /// <summary>Roughly where a standing character's face is above its feet.</summary>
    public const float FaceHeight = 25.5f;

    /// <summary>
    /// Written into each marker, and also read by KitchenCapture, which copies only position and
    /// rotation from a marker to its own camera.
    /// </summary>
    public const float FieldOfView = 45f;

    /// <summary>
    /// Each entry is a node name, where the camera stands and the point it looks at. The names are
    /// used as keys: KitchenCapture filters by them and names its pictures after them, and the
    /// Sign's OutOfViews list repeats four of them, so a rename has to be made there too.
    /// </summary>
    public static readonly (string name, Vector3 position, Vector3 target)[] Markers =
    {
        ("Start", V(0, 43, -90), V(0, 8, 16)),
        ("AddIngredients", V(0, 31, -33), V(0, 1, 3)),
        ("Mix", V(0, 27, -10), V(0, 0, 0.5f)),
        ("ApplyMakeup", AvatarSpot + V(0, FaceHeight + 0.5f, -19), AvatarSpot + V(0, FaceHeight - 0.8f, 0)),
        ("Process", MicrowavePosition + V(3, 24, -48), MicrowavePosition + V(0, 5, 0)),
        ("Container", V(5.5f, 28, -36), V(5.5f, 1, -1.5f)),
        ("LevelComplete", V(8, 32, -50), V(11, 14, 14)),
        ("Cutting", V(0, 29, -21), V(0, 0, 0.5f)),
        ("Blender", V(7, 25, -31), BlenderSpot + V(-3, 7, 0)),
        ("Blender_Blending", BlenderSpot + V(-3, 19, -24), BlenderSpot + V(0, 8, 0)),
        ("Grating", V(0, 27, -24), V(0, 5, 0)),
        // The makeover's option panel covers the lower 35 % of a portrait view (its title on it) and its top bar the top 13 %:
        // the whole figure, and the head with its hair and jewelry, stand in the band between.
        ("MakeOver", StageCharacter + V(0, 9.5f, -82), StageCharacter + V(0, 8.5f, 0)),
        // The face from crown to chin, with the neck, above the option panel (a third of the view up here).
        ("MakeOverClose", StageCharacter + V(0, FaceHeight - 0.6f, -24), StageCharacter + V(0, FaceHeight - 2.2f, 0)),
        ("ApplyMakeupSS", AvatarSpot + V(0, FaceHeight - 1f, -24), AvatarSpot + V(0, FaceHeight - 2.5f, 0)),
        ("MakeOverCloseSS", StageCharacter + V(0, FaceHeight - 3f, -30), StageCharacter + V(0, FaceHeight - 5f, 0)),
        ("MakeOverCloseNormal", StageCharacter + V(0, FaceHeight + 0.2f, -40), StageCharacter + V(0, FaceHeight - 3.8f, 0)),
    };

    /// <summary>
    /// Asks the set again on each use, with the same name and arguments, so the gilded pieces share
    /// one material.
    /// </summary>
    private string Gold => set.Lit("Gold", "#ffdc85", 0.7f);

    /// <summary>
    /// Hangs one visible piece under a parent, with position and rotation (in degrees) relative to
    /// it. The new node comes back, so a caller can go on to set its Layer or switch it off.
    /// </summary>
    private static Node Prop(Node parent, string name, string mesh, string material, Vector3 position, Vector3 rotation = default, Vector3? scale = null) =>
        parent.Add(new Node(name, position, rotation, scale).With(MeshFilter(mesh)).With(MeshRenderer(material)));

    /// <summary>
    /// Writes the two templates, then the animations, then the collected assets, under the given
    /// content folder.
    /// </summary>
    public void Save(string contentRoot)
    {
        // Has to come before set.Save: building the tree is what puts the meshes and materials
        // into the set. The tree is also kept for the object count printed at the end.
        var kitchen = BuildKitchen();
        Json.Save(Path.Combine(contentRoot, "Kitchen/Kitchen.template.json"), kitchen.ToJson());
        Json.Save(Path.Combine(contentRoot, "Kitchen/CameraMarkers.template.json"), BuildMarkers().ToJson());
        MicrowaveAnimations.Save(contentRoot);
        set.Save(contentRoot);
        // The 16 is plain text, not a count of Markers, so it must be edited by hand when a marker
        // is added or removed.
        Console.WriteLine($"wrote the kitchen ({kitchen.Count} objects, {set.MeshCount} meshes, {set.MaterialCount} materials) and 16 camera markers");
    }

    /// <summary>
    /// Needs no set, because markers have no mesh or material, and can therefore be called without
    /// a KitchenLayout.
    /// </summary>
    public static Node BuildMarkers()
    {
        var root = new Node("CameraMarkers");
        // The target is used up here: only the rotation that LookAt makes from it is saved. The
        // Camera components are disabled, so sixteen markers do not draw sixteen views; their clip
        // planes and background match what KitchenCapture gives its own camera.
        foreach (var (name, position, target) in Markers)
            root.Add(new Node(name, position, LookAt(position, target)).With(new Json.Obj
            {
                { "type", "Camera" }, { "enabled", false }, { "fieldOfView", FieldOfView },
                { "nearClipPlane", 0.5f }, { "farClipPlane", 600f }, { "backgroundColor", "#fde3ea" },
            }));
        return root;
    }

    // ---- the kitchen ------------------------------------------------------------------------------

    private Node BuildKitchen()
    {
        // No builder looks up what another has made, so their order only settles the order of the
        // children. Names matter more: KitchenCapture finds "Microwave" and
        // "MakeOverStage/Backdrop" by path from this root.
        var root = new Node("Kitchen");
        Light(root);
        Room(root);
        Table(root);
        Microwave(root);
        Window(root);
        Shelves(root);
        BackCounterProps(root);
        Stage(root);
        // The half turn points the spot's forward axis at -z, towards the default camera.
        root.Add(new Node("AvatarSpot", AvatarSpot, V(0, 180, 0)));
        // This and the next three are empty nodes that carry a place into the template without
        // drawing anything.
        root.Add(new Node("BowlHome", BowlHome));
        root.Add(new Node("BowlAside", BowlAside));
        root.Add(new Node("ContainerSpot", ContainerSpot));
        root.Add(new Node("BlenderSpot", BlenderSpot));
        return root;
    }

    /// <summary>
    /// A directional light shines the same everywhere, so only its rotation shapes the picture, not
    /// its position: 48 tips it downwards and 22 turns it to the right, which makes it come from
    /// the left. Both lights sit as components on one node.
    /// </summary>
    private static void Light(Node root)
    {
        // Light from above, in front and a little to the left: faces turned to the camera and tops are lit
        // alike; the soft ambient keeps the far sides pastel rather than grey.
        root.Add(new Node("Light", V(0, 60, -40), V(48, 22, 0))
            .With(new Json.Obj { { "type", "DirectionalLight" }, { "color", "#fff5ee" }, { "intensity", 0.5f } })
            .With(new Json.Obj { { "type", "AmbientLight" }, { "color", "#9f98a6" } }));
    }

    /// <summary>
    /// Fixes the heights the rest stands on: the floor at -16.2 is where the table body ends (-9.3
    /// - 6.9), and the counter's surface is at 11.6.
    /// </summary>
    private void Room(Node root)
    {
        var wallMat = set.Lit("Background", "#ffffff", 0f, texture: "WallPink");
        // These two calls are made for what they register: the set then holds the mint and
        // lavender walls as well, although no node in this tree refers to them.
        set.Lit("BackgroundBonus", "#ffffff", 0f, texture: "WallMint");
        set.Lit("BackgroundSponsor", "#ffffff", 0f, texture: "WallLavender");
        Prop(root, "Background", set.Quad("Wall", 200, 130), wallMat, V(0, 49, 44)).Layer = "Background";
        Prop(root, "Floor", set.Plane("Floor", 240, 160), set.Lit("Floor", "#ffffff", 0.05f, texture: "Floor"), V(0, -16.2f, 30));

        var counter = root.Add(new Node("BackCounter"));
        Prop(counter, "Cabinet", set.RoundedBox("Cabinet", V(150, 26, 9), 0.6f, 2), set.Lit("Lavender", "#e2d6fa", 0.2f), V(0, -3, 39.5f));
        // The cabinet's front face is at 39.5 - 4.5 = 35. The painted doors stand 0.06 before it,
        // since a picture in the same plane would flicker against the box.
        Prop(counter, "CabinetDoors", set.Quad("CabinetDoors", 150, 24), set.Lit("CabinetDoors", "#ffffff", 0.15f, texture: "CabinetDoors"), V(0, -3.6f, 34.94f));
        // Starts where the cabinet ends, at 10, and reaches 10.8 + 0.8 = 11.6, the height
        // BackCounterProps repeats as its own number.
        Prop(counter, "CounterTop", set.RoundedBox("CounterTop", V(152, 1.6f, 10.5f), 0.5f, 2), set.Lit("Cream", "#fff8f0", 0.45f), V(0, 10.8f, 39.25f));
    }

    private void Table(Node root)
    {
        var table = root.Add(new Node("Table"));
        // Half of the 2.4 thickness is 1.2, so this centre puts the surface at exactly y = 0, the
        // level that the bowl, container and blender spots count from.
        Prop(table, "TableTop", set.RoundedBox("TableTop", V(53, 2.4f, 30), 1.1f, 3), set.Lit("Marble", "#ffffff", 0.55f, texture: "Marble"), V(0, -1.2f, 2));
        Prop(table, "TableBody", set.RoundedBox("TableBody", V(50, 13.8f, 27), 0.8f, 2), set.Lit("PinkBody", "#f9c4d2", 0.2f), V(0, -9.3f, 2.5f));
        // Just 0.02 before the body's front face, which is at 2.5 - 13.5 = -11, for the same
        // reason as the cabinet doors.
        Prop(table, "TableDrawers", set.Quad("TableDrawers", 46, 12), set.Lit("TableDrawers", "#ffffff", 0.15f, texture: "TableDrawers"), V(0, -9.4f, -11.02f));
        // Covers the seam at -2.4 where top and body meet. At 51 wide it stands out from the 50 of
        // the body but stays under the 53 of the top.
        Prop(table, "TableTrim", set.RoundedBox("TableTrim", V(51, 0.7f, 28), 0.3f, 1), Gold, V(0, -2.6f, 2));
    }

    private void Microwave(Node root)
    {
        var body = set.Lit("MicrowaveMint", "#b7e8d3", 0.35f);
        var inner = set.Lit("MicrowaveInside", "#fff4e4", 0.1f);
        var gold = Gold;
        var mw = root.Add(new Node("Microwave", MicrowavePosition));
        // The controller is named by content path, and the component sits on the oven's root,
        // where KitchenCapture fetches it to play a state.
        mw.With(new Json.Obj { { "type", "Animator" }, { "controller", "Kitchen/Animations/Microwave" } });

        // The shell is made of overlapping slabs round an open front: the side walls run from 1.5
        // to 9.9, a tenth into both Bottom and Top, so no gap shows at the joints. The outside
        // spans -8.6 to 8.6 in x.
        Prop(mw, "Top", set.RoundedBox("MicrowaveTop", V(17.2f, 1.2f, 12), 0.5f, 2), body, V(0, 10.4f, 0));
        Prop(mw, "Bottom", set.RoundedBox("MicrowaveBottom", V(17.2f, 1.2f, 12), 0.5f, 2), body, V(0, 1.0f, 0));
        Prop(mw, "LeftWall", set.Box("MicrowaveSide", V(0.9f, 8.4f, 12)), body, V(-8.15f, 5.7f, 0));
        Prop(mw, "BackWall", set.Box("MicrowaveBack", V(12.4f, 8.4f, 0.9f)), inner, V(-2.3f, 5.7f, 5.55f));
        // Fills the right of the oven from x = 3.8 to 8.6. The closed door ends at that same 3.8,
        // so a change of width here concerns the door as well.
        Prop(mw, "ControlPanel", set.RoundedBox("MicrowavePanel", V(4.8f, 9.2f, 12), 0.4f, 2), body, V(6.2f, 5.7f, 0));
        Prop(mw, "Feet", set.RoundedBox("MicrowaveFeet", V(15.5f, 0.5f, 10), 0.24f, 1), set.Lit("Plum", "#8a6a8c", 0.2f), V(0, 0.25f, 0));
        Prop(mw, "Display", set.RoundedBox("MicrowaveDisplay", V(3.4f, 1.7f, 0.3f), 0.25f, 1), set.Lit("PlumGlass", "#5b4660", 0.8f), V(6.2f, 8.5f, -6.05f));
        // Saved inactive, so the oven starts dark. It lies 0.02 before the display's front face at
        // -6.2 and would be hidden any further back.
        Prop(mw, "DisplayOn", set.Quad("MicrowaveDisplayGlow", 2.8f, 1.1f), set.Unlit("DisplayGlow", "#a8f5d8"), V(6.2f, 8.5f, -6.22f)).Active = false;
        var knob = set.Cylinder("MicrowaveKnob", 1.05f, 0.7f, 16);
        // A cylinder stands along y, so a quarter turn about x points it out of the panel. Its
        // back end reaches -5.9, a tenth inside the panel's face at -6.
        Prop(mw, "KnobTime", knob, gold, V(6.2f, 5.4f, -6.25f), V(90, 0, 0));
        Prop(mw, "KnobPower", knob, gold, V(6.2f, 2.7f, -6.25f), V(90, 0, 0));

        // The turntable and where the bowl stands on it.
        Prop(mw, "Plate", set.Cylinder("MicrowavePlate", 5.2f, 0.3f, 28), set.Lit("PlateGlass", "#f4fbff", 0.85f), V(-2.3f, 1.75f, 0.2f));
        // An empty node at the plate's upper face, 1.75 + 0.15 = 1.9. Move it together with the
        // plate, or a bowl placed here hovers or sinks.
        mw.Add(new Node("MicrowaveBowlPos", V(-2.3f, 1.9f, 0.2f)));

        // The warm inside light, on while the oven runs.
        var light = mw.Add(new Node("InteriorLight", V(-2.3f, 5.7f, 0)));
        // Set on the parent, so one switch covers both the lamp and the glow.
        light.Active = false;
        // Ends up at 5.7 + 4.05 = 9.75, just under the ceiling's lower face at 9.8, and is turned
        // to face down.
        Prop(light, "Lamp", set.Quad("MicrowaveLamp", 3, 1.4f), set.Unlit("LampGlow", "#fff3b8"), V(0, 4.05f, 1.5f), V(-90, 0, 0));
        Prop(light, "Glow", set.Box("MicrowaveGlow", V(11.2f, 7.8f, 10.6f)), set.Glass("WarmGlow", "#ffe9a040", unlit: true), V(0, -0.2f, -0.1f));

        // The door: a frame round a window of smoked glass, hinged on the left.
        var hinge = mw.Add(new Node("DoorHinge", V(-8.6f, 5.7f, -6.35f)));
        // The hinge node stands on the oven's left edge, and this offset is half the door's 12.4
        // width. Turning DoorHinge about y therefore swings the door by its edge, while turning
        // Door itself would spin it round its middle.
        var door = hinge.Add(new Node("Door", V(6.2f, 0, 0)));
        var frame = set.Lit("MicrowaveDoor", "#d9f3e8", 0.35f);
        Prop(door, "FrameTop", set.RoundedBox("DoorBarWide", V(12.4f, 1.6f, 0.7f), 0.3f, 1), frame, V(0, 3.8f, 0));
        Prop(door, "FrameBottom", set.RoundedBox("DoorBarWide", V(12.4f, 1.6f, 0.7f), 0.3f, 1), frame, V(0, -3.8f, 0));
        Prop(door, "FrameLeft", set.RoundedBox("DoorBarSide", V(1.6f, 6.4f, 0.7f), 0.3f, 1), frame, V(-5.4f, 0, 0));
        Prop(door, "FrameRight", set.RoundedBox("DoorBarHandleSide", V(2.6f, 6.4f, 0.7f), 0.3f, 1), frame, V(4.9f, 0, 0));
        // The opening between the bars is about 8.2 by 6, and lies off centre because the handle's
        // bar is wider, hence the -0.5. The pane is slightly larger, so its edges are hidden in
        // the frame.
        Prop(door, "Window", set.Quad("DoorWindow", 8.6f, 6.2f), set.Glass("SmokedGlass", "#5b466088", 0.9f), V(-0.5f, 0, 0.05f));
        // Same pane and place, but 0.05 nearer the viewer than the smoked glass, so that the glow
        // lies over it when switched on.
        Prop(door, "WindowGlow", set.Quad("DoorWindow", 8.6f, 6.2f), set.Glass("WindowGlow", "#ffe48a70", unlit: true), V(-0.5f, 0, 0)).Active = false;
        Prop(door, "Handle", set.Capsule("DoorHandle", 0.38f, 6.6f, 10, 3), gold, V(5.3f, 0, -0.75f));
    }

    private void Window(Node root)
    {
        var white = set.Lit("White", "#ffffff", 0.3f);
        // The parts below are placed from the window's centre. CurtainRodHeight depends on this
        // 28.5.
        var w = root.Add(new Node("Window", V(-7, 28.5f, 43.4f)));
        // The wall has no hole: the sky is a picture at 43.4 + 0.45 = 43.85, between the wall at
        // 44 and the mullions.
        Prop(w, "Sky", set.Quad("WindowSky", 26, 20), set.Unlit("Sky", "#ffffff", "Sky"), V(0, 0, 0.45f));
        Prop(w, "FrameTop", set.RoundedBox("WindowBarLong", V(29, 1.6f, 1.6f), 0.5f, 2), white, V(0, 10.8f, 0));
        Prop(w, "FrameBottom", set.RoundedBox("WindowBarLong", V(29, 1.6f, 1.6f), 0.5f, 2), white, V(0, -10.8f, 0));
        Prop(w, "FrameLeft", set.RoundedBox("WindowBarTall", V(1.6f, 20, 1.6f), 0.5f, 2), white, V(-13.7f, 0, 0));
        Prop(w, "FrameRight", set.RoundedBox("WindowBarTall", V(1.6f, 20, 1.6f), 0.5f, 2), white, V(13.7f, 0, 0));
        Prop(w, "MullionUp", set.Box("MullionUp", V(0.7f, 20, 0.6f)), white, V(0, 0, 0.2f));
        Prop(w, "MullionAcross", set.Box("MullionAcross", V(26, 0.7f, 0.6f)), white, V(0, 0, 0.2f));
        Prop(w, "Sill", set.RoundedBox("WindowSill", V(31, 1.2f, 3.6f), 0.5f, 2), white, V(0, -11.6f, -1));
        // Painted curtains: pleats, a gold tie, the hem flaring out; the left one is the right one mirrored.
        var curtain = set.Quad("Curtain", 10, 26);
        Prop(w, "CurtainLeft", curtain, set.Material("Curtain", CurtainMaterial()), V(-16.2f, -0.5f, -1.3f));
        // Mirrored by the x scale of -1, so one mesh and one painted texture serve both sides.
        Prop(w, "CurtainRight", curtain, set.Material("Curtain", CurtainMaterial()), V(16.2f, -0.5f, -1.3f), V(0, 0, 0), V(-1, 1, 1));
        // Turned 90 degrees about z to lie along x. It reaches from -27 to 13 in the world, wide
        // enough for both cords of the sign.
        Prop(w, "Rod", set.Cylinder("CurtainRod", 0.3f, 40, 8), Gold, V(0, 13, -1.6f), V(0, 0, 90));
        // The -11 is the sill's upper face: -11.6 plus half its 1.2 thickness.
        Plant(w, "SillPlant", V(-8, -11, -1), 0.7f, PlantKind.Succulent);
        Plant(w, "SillCactus", V(8, -11, -1), 0.65f, PlantKind.Cactus);
    }

    /// <summary>
    /// Both curtains register this under the one name "Curtain", so it has to give the same
    /// contents on each call.
    /// </summary>
    private static Json.Obj CurtainMaterial() => new()
    {
        { "shader", "Standard" }, { "renderQueue", "Transparent" },
        { "colors", new Json.Obj { { "_BaseColor", "#ffffff" } } },
        { "floats", new Json.Obj { { "_BaseGlossiness", 0f }, { "_Cull", 0f } } },
        { "textures", new Json.Obj { { "_BaseMap", $"{ContentSet.TextureFolder}/Curtain" } } },
    };

    /// <summary>
    /// A new kind needs a case in Plant's second switch, which has no default: without one it would
    /// get the pink pot and nothing growing in it.
    /// </summary>
    private enum PlantKind { Succulent, Cactus, Bush, Snake }

    /// <summary>
    /// The position is the underside of the pot, so callers pass the height of the surface it
    /// stands on. The size scales pot and leaves together.
    /// </summary>
    private void Plant(Node parent, string name, Vector3 at, float size, PlantKind kind)
    {
        var p = parent.Add(new Node(name, at, default, V(size, size, size)));
        var potMat = kind switch
        {
            PlantKind.Cactus => set.Lit("PotPeach", "#ffc9ab", 0.3f),
            PlantKind.Snake => set.Lit("PotLavender", "#d2c2f5", 0.3f),
            _ => set.Lit("PotPink", "#f8a9c0", 0.3f),
        };
        // Points are radius and height, turned round the y axis. After the rim at 3.9 the profile
        // drops inside to 3.5 and closes there, so the plants below start a little under 3.5 to
        // look rooted.
        Prop(p, "Pot", set.Lathe("Pot", 16, new(0, 0), new(1.7f, 0), new(2.5f, 3.3f), new(2.8f, 3.3f), new(2.8f, 3.9f), new(2.35f, 3.9f), new(2.3f, 3.5f), new(0, 3.5f)), potMat, default);
        var green = set.Lit("Leaf", "#8fd9a8", 0.35f);
        var greenDeep = set.Lit("LeafDeep", "#6cc494", 0.35f);
        switch (kind)
        {
            case PlantKind.Succulent:
                Prop(p, "Rosette", set.Lathe("Rosette", 8, new(0, 0), new(2.6f, 0.7f), new(1.5f, 1.1f), new(2.2f, 1.8f), new(1.0f, 2.2f), new(1.4f, 2.8f), new(0.4f, 3.1f), new(0, 3.3f)), green, V(0, 3.2f, 0), V(0, 20, 0));
                break;
            case PlantKind.Cactus:
                Prop(p, "Stem", set.Capsule("Cactus", 1.5f, 6.5f, 10, 3), green, V(0, 6.2f, 0));
                Prop(p, "Bloom", set.Sphere("Bloom", 0.8f, 8, 5), set.Lit("Blossom", "#ff9fbd", 0.3f), V(0, 9.5f, 0));
                break;
            case PlantKind.Bush:
                Prop(p, "Leaves", set.Sphere("Bush", 3.6f, 14, 9), green, V(0, 6.4f, 0), default, V(1, 0.9f, 1));
                Prop(p, "LeavesTop", set.Sphere("BushSmall", 2.4f, 12, 7), greenDeep, V(0.8f, 9.4f, -0.6f));
                break;
            case PlantKind.Snake:
                // One cone serves three leaves, flattened in z. The shorter ones are also set
                // lower (0.85 goes with 7.2, 0.8 with 6.8), because shrinking a cone about its
                // middle would otherwise lift its foot out of the pot.
                var leaf = set.Cone("SnakeLeaf", 0.9f, 10, 6);
                Prop(p, "Leaf1", leaf, green, V(0, 8, 0), V(0, 0, 6), V(1, 1, 0.45f));
                Prop(p, "Leaf2", leaf, greenDeep, V(-0.9f, 7.2f, 0.3f), V(0, 30, 16), V(1, 0.85f, 0.45f));
                Prop(p, "Leaf3", leaf, greenDeep, V(0.9f, 6.8f, -0.3f), V(0, -30, -14), V(1, 0.8f, 0.45f));
                break;
        }
    }

    // ---- cosmetics on the shelves ------------------------------------------------------------------

    private enum Cosmetic { Jar, Bottle, Perfume, Lipstick, Compact, Tube }

    /// <summary>
    /// The position is the item's underside, so callers pass a shelf's upper face. Mesh names
    /// belong to the kind and not the item, so all jars share one body and one lid.
    /// </summary>
    private void Item(Node parent, string name, Cosmetic kind, Vector3 at, string body, string cap, float turn = 0)
    {
        var it = parent.Add(new Node(name, at, V(0, turn, 0)));
        // The material is named after its colour, so equal colours share one: "#f7a9c0" gives
        // "Cosf7a9c0" for both JarRose's body and TubeCream's cap. The 0.6 must stay equal
        // wherever such a name is made, including for the canisters.
        var bodyMat = set.Lit("Cos" + body.TrimStart('#'), body, 0.6f);
        // "#f2c66b" works as a keyword for the shared gold, whose own colour is "#ffdc85". The
        // match is exact, so the same colour in capitals would make a separate material.
        var capMat = cap == "#f2c66b" ? Gold : set.Lit("Cos" + cap.TrimStart('#'), cap, 0.6f);
        switch (kind)
        {
            case Cosmetic.Jar:
                Prop(it, "Body", set.Lathe("JarBody", 14, new(0, 0), new(1.5f, 0), new(1.75f, 0.25f), new(1.75f, 2.0f), new(1.45f, 2.2f), new(0, 2.2f)), bodyMat, default);
                Prop(it, "Lid", set.Lathe("JarLid", 14, new(0, 0), new(1.6f, 0), new(1.6f, 0.7f), new(1.4f, 0.9f), new(0, 0.9f)), capMat, V(0, 2.1f, 0));
                break;
            case Cosmetic.Bottle:
                Prop(it, "Body", set.Lathe("BottleBody", 14, new(0, 0), new(1.05f, 0), new(1.2f, 0.25f), new(1.2f, 3.2f), new(0.85f, 3.9f), new(0.42f, 4.2f), new(0.42f, 4.6f), new(0, 4.6f)), bodyMat, default);
                Prop(it, "Cap", set.Lathe("BottleCap", 12, new(0, 0), new(0.56f, 0), new(0.56f, 1.3f), new(0.4f, 1.45f), new(0, 1.45f)), capMat, V(0, 4.4f, 0));
                break;
            case Cosmetic.Perfume:
                Prop(it, "Body", set.Lathe("PerfumeBody", 14, new(0, 0), new(1.1f, 0), new(1.65f, 0.7f), new(1.65f, 1.7f), new(1.0f, 2.5f), new(0.38f, 2.7f), new(0, 2.7f)), bodyMat, default);
                Prop(it, "Cap", set.Sphere("PerfumeCap", 0.75f, 12, 7), capMat, V(0, 3.3f, 0));
                break;
            case Cosmetic.Lipstick:
                // The roles turn round here: the case takes the cap colour and the bullet the body
                // colour. The bullet starts at 1.95, just inside the case's top at 2.0.
                Prop(it, "Case", set.Lathe("LipstickCase", 12, new(0, 0), new(0.62f, 0), new(0.62f, 1.9f), new(0.5f, 2.0f), new(0, 2.0f)), capMat, default);
                Prop(it, "Bullet", set.Lathe("LipstickBullet", 12, new(0, 0), new(0.45f, 0), new(0.45f, 1.0f), new(0.25f, 1.45f), new(0, 1.55f)), bodyMat, V(0, 1.95f, 0));
                break;
            case Cosmetic.Compact:
                // A cylinder is placed by its middle, hence 0.28 for a height of 0.55. The lathed
                // lid counts from its own foot and so goes at the full 0.55.
                Prop(it, "Body", set.Cylinder("CompactBody", 1.7f, 0.55f, 16), bodyMat, V(0, 0.28f, 0));
                Prop(it, "Lid", set.Lathe("CompactLid", 16, new(0, 0), new(1.72f, 0), new(1.72f, 0.25f), new(1.3f, 0.45f), new(0, 0.45f)), capMat, V(0, 0.55f, 0));
                break;
            case Cosmetic.Tube:
                Prop(it, "Body", set.Lathe("TubeBody", 12, new(0, 0), new(0.85f, 0), new(0.85f, 2.6f), new(0.6f, 3.6f), new(0.3f, 3.8f), new(0, 3.8f)), bodyMat, V(0, 0, 0));
                Prop(it, "Cap", set.Cylinder("TubeCap", 0.45f, 0.7f, 10), capMat, V(0, 4.1f, 0));
                break;
        }
    }

    private void Shelves(Node root)
    {
        var board = set.RoundedBox("Shelf", V(22, 0.9f, 5), 0.35f, 2);
        var shelfMat = set.Lit("ShelfWhite", "#fffdf9", 0.25f);
        // The boards are 5 deep, so they reach back to 43.7, just short of the wall at 44.
        const float z = 41.2f;

        // Left of the window: two shelves of jars and bottles.
        var left = root.Add(new Node("ShelvesLeft", V(-32, 0, z)));
        Prop(left, "ShelfLow", board, shelfMat, V(0, 21.5f, 0));
        Prop(left, "ShelfHigh", board, shelfMat, V(0, 32, 0));
        // The upper faces of the two boards: each centre plus half the 0.9 thickness, so 21.5
        // gives 21.95. The group stands at y = 0, which makes these world heights; move a board
        // and its number must follow.
        float y1 = 21.95f, y2 = 32.45f;
        Item(left, "JarRose", Cosmetic.Jar, V(-8, y1, 0), "#f7a9c0", "#f2c66b");
        Item(left, "BottleLilac", Cosmetic.Bottle, V(-4.2f, y1, 0.3f), "#cbb8f5", "#ffffff");
        Item(left, "PerfumeMint", Cosmetic.Perfume, V(0.2f, y1, 0), "#a8e6cf", "#f2c66b");
        Item(left, "LipstickPink", Cosmetic.Lipstick, V(3.6f, y1, -0.4f), "#e86a92", "#f2c66b");
        Item(left, "LipstickCoral", Cosmetic.Lipstick, V(5.2f, y1, 0.4f), "#ff8f7a", "#f2c66b");
        Item(left, "JarPeach", Cosmetic.Jar, V(8.2f, y1, 0), "#ffcaa8", "#ffffff");
        Plant(left, "ShelfPlant", V(-7, y2, 0), 0.8f, PlantKind.Bush);
        Item(left, "TubeCream", Cosmetic.Tube, V(-2, y2, 0.2f), "#fff3e0", "#f7a9c0");
        Item(left, "CompactLilac", Cosmetic.Compact, V(2.2f, y2, 0), "#e6dcfb", "#b39ceb");
        Item(left, "BottleMint", Cosmetic.Bottle, V(6.5f, y2, 0), "#bdebd8", "#f2c66b");

        // Right of the window, up high, clear of the avatar's head.
        var right = root.Add(new Node("ShelfRight", V(30, 0, z)));
        Prop(right, "Shelf", board, shelfMat, V(0, 37, 0));
        // Worked out like y1 and y2: 37 + 0.45.
        float y3 = 37.45f;
        Item(right, "PerfumePink", Cosmetic.Perfume, V(-7.5f, y3, 0), "#f9c0d2", "#ffffff");
        Item(right, "JarLilac", Cosmetic.Jar, V(-3, y3, 0), "#d8c8f7", "#f2c66b");
        Item(right, "CompactPeach", Cosmetic.Compact, V(1.3f, y3, 0), "#ffd9c4", "#f2c66b");
        Plant(right, "ShelfSucculent", V(6.5f, y3, 0), 0.75f, PlantKind.Succulent);
    }

    private void BackCounterProps(Node root)
    {
        // The counter top's upper face, from Room's 10.8 + 0.8. It is not linked to that code, so
        // both must change together.
        var top = 11.6f;
        var props = root.Add(new Node("CounterProps", V(0, top, 39)));
        // A vanity mirror on a stand.
        var mirror = props.Add(new Node("VanityMirror", V(34, 0, 0.5f)));
        Prop(mirror, "Base", set.Cylinder("MirrorBase", 2.6f, 0.8f, 16), Gold, V(0, 0.4f, 0));
        Prop(mirror, "Stem", set.Cylinder("MirrorStem", 0.35f, 4, 8), Gold, V(0, 2.5f, 0));
        // Turning by -90 rather than 90 brings the cylinder's top face, not its underside, round
        // to the viewer.
        Prop(mirror, "Glass", set.Cylinder("MirrorGlass", 4.6f, 0.4f, 24), set.Lit("MirrorGlass", "#ffffff", 0.9f, texture: "MirrorGlass"), V(0, 9, 0), V(-90, 0, 0));
        Prop(mirror, "Frame", set.Torus("MirrorFrame", 4.8f, 0.55f, 24, 8), set.Lit("Rose", "#f49ab6", 0.5f), V(0, 9, 0), V(-90, 0, 0));
        Plant(props, "TallPlant", V(46, 0, 0), 1.3f, PlantKind.Snake);
        Plant(props, "Bush", V(-46, 0, 0), 1.2f, PlantKind.Bush);

        // Canisters behind the microwave, peeking over it.
        var can = set.Lathe("Canister", 14, new(0, 0), new(1.9f, 0), new(2.1f, 0.3f), new(2.1f, 5.6f), new(1.9f, 5.9f), new(0, 5.9f));
        var lid = set.Lathe("CanisterLid", 14, new(0, 0), new(2.2f, 0), new(2.2f, 0.6f), new(1.2f, 0.9f), new(0.5f, 1.5f), new(0, 1.6f));
        var cans = props.Add(new Node("Canisters", V(-22, 0, 0)));
        (string body, float x, float h)[] trio = { ("#ffd9c4", -5, 1f), ("#bdebd8", 0, 1.25f), ("#dccff7", 5, 0.85f) };
        // The height factor sits on the canister's node, so the lid rises with the body: at 1.25
        // it starts at 5.8 * 1.25 = 7.25, still a little over the body's end.
        foreach (var (body, x, h) in trio)
        {
            var c = cans.Add(new Node("Canister", V(x, 0, 0), default, V(1, h, 1)));
            Prop(c, "Body", can, set.Lit("Cos" + body.TrimStart('#'), body, 0.6f), default);
            Prop(c, "Lid", lid, set.Lit("White", "#ffffff", 0.3f), V(0, 5.8f, 0));
        }
        // The studio's name hangs on two cords from the curtain rod, over the left curtain and pane, clear of the
        // shelf's bottle: from the main panel's camera that is the one strip of wall between the top bar's
        // counters, the level's label and the card (higher up, over the window, the counters covered it).
        var sign = root.Add(new Node("Sign", SignPosition).With(MeshFilter(set.Quad("Sign", 17.6f, 7.63f))).With(MeshRenderer(set.Material("Sign", new Json.Obj
        {
            { "shader", "Unlit" }, { "renderQueue", "Transparent" },
            { "colors", new Json.Obj { { "_BaseColor", "#ffffff" } } },
            { "textures", new Json.Obj { { "_BaseMap", "textures/cover/Logo" } } },
        }))));
        // The makeover's views frame the figure with the sign half past the screen's edge: it is left out of them.
        sign.With(new Json.Obj
        {
            { "type", "OutOfViews" },
            { "views", new List<object> { "MakeOver", "MakeOverClose", "MakeOverCloseSS", "MakeOverCloseNormal" } },
        });
        // The cords meet the lettering's top, a third of the picture below its top edge.
        float cord = CurtainRodHeight - SignPosition.Y - 1.45f;
        // Each cord is 41.5 - 35.6 - 1.45 = 4.45 long. Being placed by its middle, it goes at 1.45
        // plus half of that, and so runs from 37.05 up to the rod at 41.5.
        foreach (var x in new[] { -5.3f, 5.3f })
            Prop(sign, x < 0 ? "CordLeft" : "CordRight", set.Cylinder("SignCord", 0.12f, cord, 6), Gold, V(x, 1.45f + cord / 2, 0.15f));
        // A round wall clock beside the window.
        var clock = root.Add(new Node("Clock", V(16, 44, 43.3f)));
        Prop(clock, "Face", set.Cylinder("ClockFace", 3.6f, 0.5f, 20), set.Lit("Cream", "#fff8f0", 0.45f), default, V(-90, 0, 0));
        Prop(clock, "Rim", set.Torus("ClockRim", 3.7f, 0.45f, 20, 6), set.Lit("MintDeep", "#8fdcbf", 0.4f), default, V(-90, 0, 0));
        // A box turns about its middle, so each hand is also shifted about half its length along
        // its lean to bring its inner end near the centre: 2.0 long at 35 degrees asks for about
        // (0.57, 0.82). The minute hand lies 0.05 further forward, over this one.
        Prop(clock, "HandHour", set.Box("ClockHandHour", V(0.45f, 2.0f, 0.2f)), set.Lit("Plum", "#8a6a8c", 0.2f), V(0.5f, 0.75f, -0.45f), V(0, 0, -35));
        Prop(clock, "HandMinute", set.Box("ClockHandMinute", V(0.35f, 2.9f, 0.2f)), set.Lit("Plum", "#8a6a8c", 0.2f), V(-0.7f, 1.1f, -0.5f), V(0, 0, 35));
    }

    // ---- the makeover stage -----------------------------------------------------------------------

    private void Stage(Node root)
    {
        // Takes only x and z from the character's place and stays at y = 0, so heights in this
        // group are world heights.
        var stage = root.Add(new Node("MakeOverStage", V(StageCharacter.X, 0, StageCharacter.Z)));
        var pink = set.Lit("StagePink", "#f7b6ca", 0.25f);
        var gold = Gold;
        // The upper face is at -7.9 + 8.2 = 0.3, the height at which the ring light and the plant
        // are placed.
        Prop(stage, "Platform", set.RoundedBox("StagePlatform", V(21, 16.4f, 26), 0.9f, 2), pink, V(-5.5f, -7.9f, 3));
        Prop(stage, "PlatformTrim", set.RoundedBox("StageTrim", V(21.5f, 0.9f, 26.5f), 0.4f, 1), gold, V(-5.5f, -0.5f, 3));
        Prop(stage, "Pedestal", set.Cylinder("Pedestal", 6, 1.4f, 32), set.Lit("PedestalLavender", "#e6dcfb", 0.35f, glitter: true), V(0, 0.6f, 0));
        Prop(stage, "PedestalRim", set.Torus("PedestalRim", 6, 0.32f, 32, 6), gold, V(0, 1.15f, 0));
        // A ring light on a stand behind the character's right shoulder (left as the camera sees it).
        var ring = stage.Add(new Node("RingLight", V(-11.5f, 0.3f, 7)));
        var plum = set.Lit("Plum", "#8a6a8c", 0.2f);
        Prop(ring, "Base", set.Cylinder("RingBase", 2, 0.6f, 12), plum, V(0, 0.3f, 0));
        Prop(ring, "Pole", set.Cylinder("RingPole", 0.35f, 22, 8), plum, V(0, 11, 0));
        Prop(ring, "Ring", set.Torus("RingLamp", 4.2f, 0.7f, 28, 8), set.Unlit("RingGlow", "#fff8ec"), V(0, 25.5f, 0), V(-90, 20, 0));
        // The same ring with a thicker tube, set 0.35 further back: it shows as a rim round the
        // lamp, whose front still stands 0.2 ahead.
        Prop(ring, "RingBack", set.Torus("RingHousing", 4.2f, 0.85f, 28, 6), set.Lit("Rose", "#f49ab6", 0.5f), V(0, 25.5f, 0.35f), V(-90, 20, 0));
        Plant(stage, "StagePlant", V(-13, 0.3f, -5), 1.1f, PlantKind.Bush);

        // The makeover backdrop, shown by the makeover (off while cooking: it would stand in front of the kitchen).
        var backdrop = stage.Add(new Node("Backdrop", Backdrop - V(StageCharacter.X, 0, StageCharacter.Z), default, V(25, 25, 25))
            .With(new Json.Obj { { "type", "SpriteRenderer" }, { "sprite", "Kitchen/Sprites/StageBackdrop" } }));
        // KitchenCapture's --backdrop option switches this node on by its path, so a backdrop that
        // is renamed or moved to another parent is no longer found.
        backdrop.Active = false;
    }
}
