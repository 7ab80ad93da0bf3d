/*
 * Turns the Entries table into ingredient files in one run of Save. Each row goes through Build,
 * which makes the node tree and hangs the components on it, while Shape draws the visible pieces
 * and hands back the paths of those that carry the ingredient's colour; rows with the "Cutting"
 * action leave early and are built by CuttingFruit. The shapes request meshes and materials from
 * the one ContentSet in kit, which the helpers also receive, so that set is saved only after the
 * last row. A row names its animator controller by kind, and motion writes the controllers
 * separately. A new ingredient needs a row and, unless it is cut, a case in Shape.
 */
using System.Numerics;
using static Glossworks.Tools.ContentKit.Node;
using static Glossworks.Tools.IngredientSet.IngredientKit;

namespace Glossworks.Tools.IngredientSet;

/// <summary>
/// Writes the ingredient templates (<c>Ingredients/NAME.template.json</c>) with their meshes and
/// materials. Each root is on the layer "Ingredient" with a kinematic body and one collider around the whole
/// shape (what the pointer picks), the <c>Ingredient</c> component with its catalogue data, and the content
/// pieces listed in <c>ingredientContentMrs</c>.
/// </summary>
public sealed class IngredientShelf
{
    /// <summary>What the game knows of an ingredient: how it reaches the bowl and which style look it takes.</summary>
    public sealed record Entry(string Name, string DisplayName, string BowlAction, string StepsType, string Substance, string Scoop,
        string Texture, bool IsRV, float CompletionSpeed, Vector3 ColliderCenter, Vector3 ColliderSize);

    private readonly IngredientKit kit = new();
    private readonly CuttingFruit cutting = new();
    private readonly IngredientMotion motion = new();
    private readonly SteppedParts stepped;

    /// <summary>
    /// Assigned here because a field initializer cannot read another instance field. It gets the
    /// same kit, so what the stepped parts draw ends up in the set that Save writes.
    /// </summary>
    public IngredientShelf() => stepped = new SteppedParts(kit);

    /// <summary>
    /// Goes on the root node only: shapes and collider boxes are written in unscaled units, so a
    /// jar of 3.1 stands about 4 high on the table.
    /// </summary>
    public const float Scale = 1.3f;

    /// <summary>
    /// Must stay above Entries: static fields are initialized in the order they are written, and
    /// rows built before these would get boxes of size zero.
    /// </summary>
    private static readonly Vector3 JarBox = V(2.5f, 3.1f, 2.5f), ShakerBox = V(1.8f, 3.5f, 1.8f), BottleBox = V(2f, 3.9f, 2f);

    /// <summary>
    /// Name is the key of a row: it picks the case in Shape and names the template, the content
    /// material and the icon. BowlAction, StepsType and Substance together choose the animator
    /// controller, StepsType counting only for "AnimationSteps"; the other rows carry "Tap". Each
    /// collider centre lies at half the box's height, so the box stands on the table like the
    /// shape: a shaker's 3.5 gives 1.75. Change both together.
    /// </summary>
    public static readonly Entry[] Entries =
    {
        new("Avocado", "Avocado", "Cutting", "Tap", "Solid", "Avocado", "Avocado", false, 1f, V(0, 1.5f, 0), V(2.2f, 3f, 2.2f)),
        new("Beeswax", "Beeswax", "Melt", "Tap", "Solid", "NoScoop", "Honey", false, 1f, V(0, 0.6f, 0), V(2.6f, 1.2f, 1.8f)),
        new(BlenderFields.GroupName, "Berry Bowl", "Blend", "Tap", "Solid", "NoScoop", "Blueberry", false, 1f, V(0, 0.6f, 0), V(3f, 1.2f, 3f)),
        new("Beetroot", "Beetroot", "Grate", "Tap", "Solid", "NoScoop", "Beet", false, 1f, V(0, 1.5f, 0), V(2.2f, 3f, 2.2f)),
        new("Blueberry", "Blueberries", "Blend", "Tap", "Solid", "NoScoop", "Blueberry", false, 1f, V(0, 0.8f, 0), V(2.6f, 1.6f, 2.2f)),
        new("Clay", "Green Clay", "DropIn", "Tap", "Solid", "NoScoop", "Mint", true, 1f, V(0, 0.55f, 0), V(2.4f, 1.1f, 2.2f)),
        new("CocoaPowder", "Cocoa Powder", "Shake", "Tap", "Solid", "Cocoa", "Cocoa", false, 0.5f, V(0, 1.75f, 0), ShakerBox),
        new("CoconutOil", "Coconut Oil", "Hold", "Tap", "Liquid", "Coconut", "Cream", false, 0.6f, V(0, 1.1f, 0), V(2.8f, 2.2f, 2.8f)),
        new("CornStarch", "Corn Starch", "Shake", "Tap", "Solid", "NoScoop", "Cream", false, 0.5f, V(0, 1.75f, 0), ShakerBox),
        new("Cucumber", "Cucumber", "Grate", "Tap", "Solid", "NoScoop", "Mint", false, 1f, V(0, 0.6f, 0), V(3.6f, 1.2f, 1.2f)),
        new("Glitter", "Gold Glitter", "Shake", "Tap", "Solid", "NoScoop", "Gold", true, 0.5f, V(0, 1.75f, 0), ShakerBox),
        new("Honey", "Honey", "AnimationSteps", "Swipe", "Liquid", "Honey", "Honey", false, 1f, V(0, 1.55f, 0), JarBox),
        new("Lavender", "Lavender", "DropIn", "Tap", "Solid", "NoScoop", "Lavender", false, 1f, V(0, 0.3f, 0), V(3.4f, 0.6f, 1.6f)),
        new("Mica", "Shimmer Mica", "Shake", "Tap", "Solid", "NoScoop", "Galaxy", false, 0.5f, V(0, 1.75f, 0), ShakerBox),
        new("Oats", "Oats", "DropIn", "Tap", "Solid", "NoScoop", "Oat", false, 1f, V(0, 0.45f, 0), V(2.4f, 0.9f, 2.2f)),
        new("Raspberry", "Raspberries", "Crush", "Tap", "Solid", "NoScoop", "Raspberry", false, 1f, V(0, 0.8f, 0), V(2.6f, 1.6f, 2.2f)),
        new("RosePetals", "Rose Petals", "DropIn", "Tap", "Solid", "NoScoop", "Rose", false, 1f, V(0, 0.35f, 0), V(2.8f, 0.7f, 2.8f)),
        // Poured: shaken over the bowl, so the liquid rises as it goes in.
        new("Rosewater", "Rosewater", "Shake", "Tap", "Liquid", "NoScoop", "Rose", false, 0.5f, V(0, 1.95f, 0), BottleBox),
        new("Strawberry", "Strawberry", "Cutting", "Tap", "Solid", "NoScoop", "Berry", false, 1f, V(0, 1.3f, 0), V(2.2f, 2.6f, 2.2f)),
        new("Yoghurt", "Yoghurt", "AnimationSteps", "Tap", "Liquid", "Yoghurt", "Cream", false, 1f, V(0, 1.1f, 0), V(2.8f, 2.2f, 2.8f)),
        // Squeezed while held; a dropper pressed as it is moved over the bowl.
        new("AloeGel", "Aloe Gel", "AnimationSteps", "Hold", "Liquid", "NoScoop", "Mint", false, 1f, V(0, 1.7f, 0), V(2f, 3.4f, 1.6f)),
        new("RosehipSerum", "Rosehip Serum", "AnimationSteps", "Move", "Liquid", "NoScoop", "Peach", false, 1f, V(0, 1.9f, 0), V(1.6f, 3.8f, 1.6f)),
        // Poured into the blender from its carafe: about a second and a half held over the opening.
        new("HibiscusWater", "Hibiscus Water", "Blend", "Tap", "Liquid", "NoScoop", "Beet", false, 1.5f, V(0, 1.65f, 0), V(2.6f, 3.3f, 2.2f)),
    };

    /// <summary>
    /// Returns the number of templates, not of all files written. Templates are written one by one,
    /// so an exception in a later row leaves the earlier ones on disk without the meshes and
    /// materials they refer to.
    /// </summary>
    public int Save(string contentRoot)
    {
        int files = 0;
        foreach (var e in Entries)
        {
            var root = Build(e);
            Json.Save(Path.Combine(contentRoot, "Ingredients", e.Name + ".template.json"), root.ToJson());
            files++;
        }
        // No shape in this class asks for the flash material, so it is put into the set by hand,
        // before the set is saved.
        kit.Set.Material("Flasher", new Json.Obj
        {
            { "shader", "Effects/Flash" }, { "renderQueue", "Transparent" },
            { "colors", new Json.Obj { { "_BaseColor", "#ffffff00" }, { "_BlinkColor", "#fff3c4" } } },
            { "floats", new Json.Obj { { "_Wave", 0f }, { "_Cull", 2f } } },
        });
        // Only now is the set complete: building the rows above is what fills it with meshes and
        // materials.
        kit.Set.Save(contentRoot);
        cutting.SaveTextures(contentRoot);
        // Build fills the dictionary of clips and controllers that Save writes; without it Save
        // would write nothing. There is one controller for each kind, not for each ingredient, so
        // this stays outside the loop.
        motion.Build();
        motion.Save(contentRoot);
        BowlSplashes.Save(contentRoot, Entries.Select(e => e.Name));
        BlenderFields.PatchCatalogue(contentRoot);
        Console.WriteLine($"{files} ingredient templates, {kit.Set.MeshCount} meshes, {kit.Set.MaterialCount} materials");
        return files;
    }

    /// <summary>
    /// Makes the whole template of one row. The component objects are filled step by step by the
    /// helpers.
    /// </summary>
    private Node Build(Entry e)
    {
        // Cut fruit takes nothing from the code below: its root, components and colliders are up
        // to CuttingFruit.
        if (e.BowlAction == "Cutting") return cutting.Build(e, kit);
        // Drawn at 1.3: at the table's distance the pieces read better a little larger than a bowl's third.
        var root = new Node(e.Name, scale: V(Scale, Scale, Scale)) { Layer = "Ingredient" };
        // The animator moves the body; the root is the table's to drag. The grater wears its ingredient's own pieces.
        bool animated = e.BowlAction != "Grate";
        // The clips' tracks address the child "Body", so the pieces must hang under it. A grated
        // ingredient gets no animator and its pieces sit directly on the root.
        var body = animated ? root.Add(new Node(IngredientMotion.BodyName)) : root;
        // Shape's paths start at the node it was given, while the references below start at the
        // root, hence the prefix: "Sprig0/Bud3" becomes "Body/Sprig0/Bud3". For a grated
        // ingredient the path stays "Content".
        var content = Shape(e, body).Select(p => animated ? $"{IngredientMotion.BodyName}/{p}" : p).ToList();
        var ingredient = IngredientComponent(e);
        ingredient["ingredientContentMrs"] = content.Select(path => (object)new Json.Obj { { "$ref", path } }).ToList();
        BlenderFields.Apply(e, root, ingredient, kit.Set);
        if (e.BowlAction == "Grate") GratedVegetable.Dress(e, root, ingredient, kit);
        MeltingIngredients.AddMeltFields(e, ingredient);
        root.With(ingredient);
        if (animated)
        {
            // The path has no extension; motion writes the same path with ".controller.json".
            // Honey ("AnimationSteps", "Swipe") gets Dipper, Rosewater ("Shake", "Liquid") gets
            // Pour, and Cocoa Powder ("Shake", "Solid") gets Shaker.
            root.With(new Json.Obj { { "type", "Animator" }, { "controller", motion.ControllerPath(IngredientMotion.KindOf(e)) } });
            var animator = new Json.Obj { { "type", "IngredientAnimator" } };
            // The stepped clips address their tools from the root, as "Spoon" or "Dipper" beside
            // "Body", so the root is handed over and not the body. The animator component is
            // passed before it is attached.
            if (e.BowlAction == "AnimationSteps") stepped.Equip(e, root, ingredient, animator);
            root.With(animator);
        }
        root.With(new Json.Obj { { "type", "RigidBody" }, { "isKinematic", true }, { "mass", 0.5f } });
        root.With(new Json.Obj { { "type", "BoxCollider" }, { "center", e.ColliderCenter }, { "size", e.ColliderSize } });
        // The root's box goes off once the drop books the ingredient; this one lets what was dropped in land in the
        // bowl (on its liquid, or its floor) instead of falling through it.
        if (animated && e.BowlAction == "DropIn")
            body.With(new Json.Obj { { "type", "BoxCollider" }, { "center", e.ColliderCenter }, { "size", e.ColliderSize } });
        return root;
    }

    /// <summary>The <c>Ingredient</c> component with the catalogue's data.</summary>
    public static Json.Obj IngredientComponent(Entry e) => new()
    {
        { "type", "Ingredient" },
        { "displayName", e.DisplayName },
        { "bowlAction", e.BowlAction },
        { "animationStepsType", e.StepsType },
        { "substanceType", e.Substance },
        { "scoopType", e.Scoop },
        { "textureName", e.Texture },
        { "isRVIngredient", e.IsRV },
        { "ingredientIcon", "textures/ingredients/" + e.Name },
        { "completionSpeed", e.CompletionSpeed },
    };

    /// <summary>Builds the visible pieces; returns the paths of the content pieces.</summary>
    private List<string> Shape(Entry e, Node root)
    {
        var k = kit;
        var s = k.Set;
        // The material is named after the ingredient, not the colour, so each ingredient has a
        // single content material.
        string C(string color, float gloss = 0.5f, bool glitter = false) => k.ContentMaterial(e.Name, color, gloss, glitter);
        // Holds for the cases that make one piece named "Content", as the kit's vessels and heaps
        // do. A case with several coloured pieces must replace the list, or the reference would
        // point to a piece that does not exist.
        var content = new List<string> { IngredientKit.ContentName };
        switch (e.Name)
        {
            case "Avocado":
                IngredientKit.Part(root, IngredientKit.ContentName, s.Lathe("AvocadoBody", 24, P(0, 0), P(0.7f, 0.05f), P(1.05f, 0.55f), P(1.0f, 1.5f), P(0.7f, 2.3f), P(0.42f, 2.8f), P(0, 2.95f)), C("#5f8f3a", 0.55f));
                IngredientKit.Part(root, "Stem", s.Cylinder("FruitStem", 0.08f, 0.35f, 8), s.Lit("Stem", "#7a5a3a", 0.2f), V(0, 3.05f, 0));
                break;
            case "Beeswax":
                IngredientKit.Part(root, IngredientKit.ContentName, s.RoundedBox("WaxBlock", V(2.4f, 1.1f, 1.6f), 0.25f), C("#f5b642", 0.7f), V(0, 0.55f, 0));
                // The comb cells are six-sided cylinders sharing one mesh, laid at 1.12, just
                // above the block's top at 1.1.
                IngredientKit.Part(root, "Comb", s.Cylinder("WaxComb", 0.32f, 0.06f, 6), s.Lit("WaxComb", "#ffd77a", 0.6f), V(-0.5f, 1.12f, 0.1f));
                IngredientKit.Part(root, "Comb2", s.Cylinder("WaxComb", 0.32f, 0.06f, 6), s.Lit("WaxComb", "#ffd77a", 0.6f), V(0.1f, 1.12f, -0.25f));
                IngredientKit.Part(root, "Comb3", s.Cylinder("WaxComb", 0.32f, 0.06f, 6), s.Lit("WaxComb", "#ffd77a", 0.6f), V(0.62f, 1.12f, 0.15f));
                break;
            case "Beetroot":
                // The stalk is part of the body: grated from below, the body sinks and a separate leaf would float.
                IngredientKit.Part(root, IngredientKit.ContentName, s.Lathe("BeetBody", 24, P(0, 0), P(0.35f, 0.25f), P(0.95f, 0.9f), P(1.05f, 1.5f), P(0.8f, 2.05f), P(0.3f, 2.25f), P(0.14f, 2.4f), P(0.12f, 2.9f), P(0.2f, 3.05f), P(0, 3.1f)), C("#a3245a", 0.5f));
                break;
            case BlenderFields.GroupName:
                content = BlenderFields.BerryBowl(root, k);
                break;
            case "Blueberry":
                Punnet(root, "#5a66d0");
                content = Berries(root, "Berry", s.Sphere("Blueberry", 0.42f, 14, 8), C("#5c63c9", 0.6f));
                break;
            case "Clay":
                // At half height the lump reaches from -0.12 to 1.08, which is what the row's box
                // of 1.1 covers.
                k.Heap(root, C("#a8dca0", 0.3f), "ClayLump", 0.5f);
                break;
            case "CocoaPowder":
                k.Shaker(root, C("#8a573b", 0.2f), k.Metal, k.Paper("Cocoa", "#ff9f8a"));
                break;
            case "CoconutOil":
                // The last argument colours the pot itself, as the kit's pot has no separate label
                // piece.
                k.Pot(root, C("#fbf3e4", 0.6f), s.Lit("CoconutLid", "#e6cfa8", 0.3f), s.Lit("CoconutPot", "#fff8ee", 0.5f));
                IngredientKit.Part(root, "Coconut", s.Sphere("CoconutHalf", 0.5f, 16, 8), s.Lit("CoconutShell", "#8a5e3c", 0.25f), V(0, 1.05f, -1.3f), default, V(1, 0.85f, 0.5f));
                break;
            case "CornStarch":
                k.Shaker(root, C("#fbf3e4", 0.2f), k.Gold, k.Paper("Corn", "#ffd15c"));
                break;
            case "Cucumber":
                // Turned a quarter about z, the capsule lies along x; lifted by its radius, it
                // rests on the table.
                IngredientKit.Part(root, IngredientKit.ContentName, s.Capsule("CucumberBody", 0.58f, 3.4f, 18, 6), C("#5aa84e", 0.55f), V(0, 0.58f, 0), V(0, 0, 90));
                // The scale acts on the capsule's own axes before the turn, so 0.35 on x flattens
                // its height. On z it reaches 0.6 x 1.02 = 0.61, just outside the body's 0.58, and
                // shows as a narrow band along both sides.
                IngredientKit.Part(root, "Stripe", s.Capsule("CucumberStripe", 0.6f, 2.6f, 18, 6), s.Lit("CucumberStripe", "#8fd07c", 0.4f), V(0, 0.6f, 0), V(0, 0, 90), V(0.35f, 1, 1.02f));
                break;
            case "Glitter":
                k.Shaker(root, C("#f2c75c", 0.9f, glitter: true), k.Gold, k.Paper("Glitter", "#ff8fb8"));
                break;
            case "Honey":
                // Open: its dipper stands in it (a tool of the stepped animation).
                k.Jar(root, C("#f5b642", 0.85f), s.Lit("HoneyLid", "#f0a43a", 0.5f), k.Paper("Honey", "#ffe07a"), 0.8f);
                break;
            case "Lavender":
                content = Sprigs(root, C("#a98be8", 0.45f));
                break;
            case "Mica":
                k.Shaker(root, C("#9a7cf0", 0.9f, glitter: true), k.Metal, k.Paper("Mica", "#8fd8ff"));
                break;
            case "Oats":
                k.Heap(root, C("#ecd9b0", 0.25f), "OatHeap", 0.38f);
                // Loose flakes over the heap's crown and down its sides.
                for (int i = 0; i < 7; i++)
                {
                    // 51.4 degrees is about a seventh of a circle. Even flakes lie near the crown
                    // (radius 0.35, height 0.84), odd ones further out (0.75, 0.72), where the
                    // heap's surface is at about 0.80 and 0.72. The heap is squeezed to 0.9 in z,
                    // so the flakes' z is too. A change to the heap's height has to move these
                    // numbers.
                    float a = i * 51.4f * MathF.PI / 180f, r = i % 2 == 0 ? 0.35f : 0.75f;
                    // The flakes have their own material and are not listed as content, so they
                    // are left out of ingredientContentMrs.
                    IngredientKit.Part(root, "Flake" + i, s.Sphere("OatFlake", 0.24f, 10, 6), s.Lit("OatFlake", "#f4e6c4", 0.3f),
                        V(MathF.Cos(a) * r, i % 2 == 0 ? 0.84f : 0.72f, MathF.Sin(a) * r * 0.9f), V(i % 2 == 0 ? 12 : 28, i * 40, 0), V(1, 0.3f, 0.7f));
                }
                break;
            case "Raspberry":
                Punnet(root, "#e2577f");
                content = Berries(root, "Berry", s.Lathe("Raspberry", 14, P(0, 0), P(0.38f, 0.1f), P(0.45f, 0.45f), P(0.3f, 0.8f), P(0, 0.85f)), C("#e2466f", 0.55f));
                break;
            case "RosePetals":
                content = Petals(root, C("#ffa3bd", 0.55f));
                break;
            case "Rosewater":
                k.Bottle(root, C("#ff6f98", 0.9f), k.Cork, k.Paper("Rosewater", "#ff7fa6"));
                break;
            case "Strawberry":
                IngredientKit.Part(root, IngredientKit.ContentName, s.Lathe("StrawberryBody", 22, P(0, 0), P(0.3f, 0.12f), P(0.8f, 0.9f), P(1.0f, 1.7f), P(0.85f, 2.15f), P(0, 2.25f)), C("#ef3f5e", 0.65f));
                for (int i = 0; i < 5; i++)
                    IngredientKit.Part(root, "Sepal" + i, s.Cone("Sepal", 0.28f, 0.9f, 6), k.Leaf, V(0, 2.25f, 0), V(80, i * 72, 0), V(1, 1, 0.35f));
                IngredientKit.Part(root, "Stem", s.Cylinder("FruitStem", 0.08f, 0.35f, 8), s.Lit("StrawberryStem", "#4f9a3e", 0.2f), V(0, 2.4f, 0));
                break;
            case "Yoghurt":
                // Without a lid the pot stays open for the spoon, which the scoop clip dips to a
                // height of 1.9, where the content begins.
                k.Pot(root, C("#fbf3e4", 0.6f), null, s.Lit("YoghurtPot", "#9fd3ff", 0.4f));
                break;
            case "HibiscusWater":
                Carafe(root, C("#c2306b", 0.85f));
                break;
            case "AloeGel":
            case "RosehipSerum":
                // These two have vessels of their own, drawn by the stepped parts, which also
                // return the content paths. Honey and Yoghurt use the kit's jar and pot instead.
                content = stepped.Shape(e.Name, root, C(e.Name == "AloeGel" ? "#a8dca0" : "#ff9f7a", 0.8f));
                break;
            default:
                // Stops the run on a row without a shape, rather than writing an ingredient nobody
                // can see.
                throw new InvalidOperationException("no shape for " + e.Name);
        }
        return content;
    }

    /// <summary>An open glass carafe, its lip to +x (where it tips), its handle opposite, the water inside.</summary>
    private void Carafe(Node root, string water)
    {
        var s = kit.Set;
        // The profile turns inward at the rim and runs back down the neck without reaching the
        // axis, which leaves the top open and gives the glass a thickness.
        IngredientKit.Part(root, "Carafe", s.Lathe("CarafeGlass", 24, P(0, 0), P(0.9f, 0), P(1.05f, 0.2f), P(1.05f, 2.1f), P(0.72f, 2.8f), P(0.8f, 3.25f), P(0.7f, 3.25f), P(0.62f, 2.8f)), kit.Glass);
        IngredientKit.Part(root, IngredientKit.ContentName, s.Lathe("CarafeContent", 20, P(0, 0.05f), P(0.9f, 0.05f), P(0.98f, 0.25f), P(0.98f, 1.9f), P(0, 1.95f)), water);
        // The decanting clip tips the vessel towards +x and steers by BlenderFields.PourLip, so
        // moving this lip means checking that point as well.
        IngredientKit.Part(root, "Lip", s.Cone("CarafeLip", 0.22f, 0.45f, 8), kit.Glass, V(0.82f, 3.15f, 0), V(0, 0, -70), V(1, 1, 0.6f));
        // The quarter turn about x stands the ring upright; its own z becomes the height, so 1.25
        // makes the handle taller than wide.
        IngredientKit.Part(root, "Handle", s.Torus("CarafeHandle", 0.62f, 0.11f, 20, 8), kit.Glass, V(-1.15f, 1.9f, 0), V(90, 0, 0), V(0.8f, 1, 1.25f));
    }

    private void Punnet(Node root, string tint)
    {
        var s = kit.Set;
        // Four segments make the lathe a four-sided tub. The profile climbs to 0.9, folds in over
        // the rim and drops to an inner floor at 0.12, so the berries lie in a hollow. The tint
        // goes into the material names without its "#", which keeps the bands of two punnets
        // apart.
        IngredientKit.Part(root, "Punnet", s.Lathe("Punnet", 4, P(0, 0), P(1.4f, 0), P(1.65f, 0.9f), P(1.55f, 0.9f), P(1.3f, 0.12f), P(0, 0.12f)), s.Lit("Punnet" + tint.TrimStart('#'), "#fff7f2", 0.2f), default, V(0, 45, 0), V(1, 1, 0.8f));
        IngredientKit.Part(root, "Band", s.Box("PunnetBand", V(2.3f, 0.3f, 0.05f)), s.Lit("Band" + tint.TrimStart('#'), tint, 0.2f), V(0, 0.55f, -1.02f));
    }

    // A heap of berries in the punnet: the content is every berry.
    private List<string> Berries(Node root, string name, string mesh, string material)
    {
        // Six berries lie at 0.5 and one sits on top at 0.95. The turn of 50 degrees from one to
        // the next keeps the shared mesh from looking repeated.
        var spots = new[] { V(-0.55f, 0.5f, -0.3f), V(0.45f, 0.5f, -0.35f), V(0f, 0.5f, 0.4f), V(-0.6f, 0.5f, 0.45f), V(0.6f, 0.5f, 0.4f), V(0f, 0.95f, 0f), V(-0.1f, 0.5f, -0.15f) };
        var paths = new List<string>();
        for (int i = 0; i < spots.Length; i++)
        {
            IngredientKit.Part(root, name + i, mesh, material, spots[i], V(0, i * 50, 0));
            paths.Add(name + i);
        }
        return paths;
    }

    /// <summary>
    /// Returns 18 paths, six buds on each of three sprigs; the stems keep the leaf material and are
    /// not listed.
    /// </summary>
    private List<string> Sprigs(Node root, string buds)
    {
        var s = kit.Set;
        var paths = new List<string>();
        for (int sprig = 0; sprig < 3; sprig++)
        {
            // The quarter turn about z lays the sprig down, so heights along the stem become
            // lengths on the table. The middle sprig lies straight, and the outer two sit 0.45 to
            // either side, fanned by 12 degrees.
            var stem = root.Add(new Node("Sprig" + sprig, V(0, 0.15f, (sprig - 1) * 0.45f), V(0, (sprig - 1) * 12, 90)));
            IngredientKit.Part(stem, "Stem", s.Cylinder("LavenderStem", 0.05f, 3.2f, 6), kit.Leaf);
            for (int b = 0; b < 6; b++)
            {
                string bud = "Bud" + b;
                // Buds run from 0.35 to 1.35 along the stem, alternating 0.05 to either side of
                // it, and are stretched 1.4 times lengthwise.
                IngredientKit.Part(stem, bud, s.Sphere("LavenderBud", 0.17f, 10, 6), buds, V(0.05f * (b % 2 == 0 ? 1 : -1), 0.35f + b * 0.2f, 0), default, V(1, 1.4f, 1));
                // Bud names repeat on every sprig, so the path needs the sprig's name to be
                // unique.
                paths.Add($"Sprig{sprig}/{bud}");
            }
        }
        return paths;
    }

    private List<string> Petals(Node root, string material)
    {
        var s = kit.Set;
        var paths = new List<string>();
        var spots = new[] { V(-0.7f, 0.12f, -0.3f), V(0.6f, 0.14f, -0.45f), V(0.1f, 0.18f, 0.5f), V(-0.3f, 0.32f, 0.05f), V(0.75f, 0.16f, 0.45f), V(-0.85f, 0.15f, 0.6f) };
        for (int i = 0; i < spots.Length; i++)
        {
            // A sphere of radius 0.6 squeezed to 0.16 is a disc about 0.19 thick. The tilt about x
            // goes from 12 down to -13 degrees over the six petals and the one about z alternates,
            // so that they lie loosely instead of in parallel.
            IngredientKit.Part(root, "Petal" + i, s.Sphere("Petal", 0.6f, 16, 8), material, spots[i], V(12 - i * 5, i * 63, i % 2 == 0 ? 8 : -10), V(1, 0.16f, 0.78f));
            paths.Add("Petal" + i);
        }
        return paths;
    }
}
