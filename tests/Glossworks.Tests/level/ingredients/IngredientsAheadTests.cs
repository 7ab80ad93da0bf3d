/*
 * Checks the store of ingredient copies made before their group arrives, so that bringing one to
 * the table costs no allocation. Templates are built under an inactive shelf; Add makes a copy for
 * a setup, Wake prepares the copies while they stay hidden, and Take hands one over at a point
 * under the level's ingredient parent. A taken copy is held against one instantiated on the spot
 * with the same arguments. Further tests cover setups that no longer match their copy and
 * templates that may not be made ahead.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.level;

namespace Glossworks.Tests.level.ingredients;

public class IngredientsAheadTests : IDisposable
{
    private readonly TableFixture table = new();
    private readonly SceneObject shelf = new("Shelf");
    private readonly Glossworks.Level.IngredientSetup setup = new() { ingredientType = "Lavender" };

    /// <summary>
    /// The shelf goes inactive before any template is built, so whatever is put under it is
    /// inactive too.
    /// </summary>
    public IngredientsAheadTests() => shelf.SetActive(false);

    public void Dispose() => table.Dispose();

    private Transform Parent => table.Level.ingredientPosition!;

    // An ingredient as the catalogue holds one: never woken itself, a body, a look, an animation layer and an
    // effect left behind when it is done.
    private Ingredient Original(string name, Action<SceneObject>? more = null)
    {
        var go = new SceneObject(name);
        // Parented before any component is added: on an active object the parts would wake as they
        // are attached.
        go.Transform.SetParent(shelf.Transform, false);
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        go.AddComponent<RigidBody>();
        go.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Box(Vector3.One);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard", name + "Body");
        var controller = new AnimatorController(name);
        foreach (var s in new[] { "Idle", "AnimateIn" })
            controller.states.Add(new AnimatorState { name = s, clip = new AnimationClip(s) { length = 1f, loop = true } });
        // The entry is Idle, so a later "AnimateIn" as next state can only come from the
        // ingredient's arrival, not from the controller's start.
        controller.entry = "Idle";
        go.AddComponent<Animator>().Controller = controller;
        var ingredient = go.AddComponent<Ingredient>();
        ingredient.bowlAction = BowlAction.Hold;
        go.AddComponent<IngredientAnimator>();
        var effect = new SceneObject("Trail");
        effect.Transform.SetParent(go.Transform, false);
        ingredient.ptToUnparent = effect.AddComponent<ParticleSystem>();
        // Runs last, so a test can add parts to an otherwise complete template.
        more?.Invoke(go);
        return ingredient;
    }

    [Fact]
    public void AnIngredientMadeAheadWaitsUnseenAndComesToTheTableAsANewCopyWouldWithoutAllocating()
    {
        var original = Original("Lavender");
        var ahead = new IngredientsAhead();
        // Two arrivals before the one measured: the world's own lists (the starts due, the hooks) grow as far
        // as a level's have long since when its later groups come.
        var earlier = new[] { new Glossworks.Level.IngredientSetup(), new Glossworks.Level.IngredientSetup() };
        foreach (var s in earlier) ahead.Add(s, original, Parent);
        var copy = ahead.Add(setup, original, Parent);
        var layer = copy.GetComponent<IngredientAnimator>()!;
        ahead.Wake();
        table.Run.Frames(3);

        var anim = copy.GetComponent<Animator>()!;
        // Wake and three frames have passed, yet the copy must still be inactive, hold no level,
        // have no effect in the shared list and have no animation state pending.
        Assert.False(copy.SceneObject.ActiveInHierarchy);
        Assert.Null(layer.level); // not initialised: its content's first calls wait too
        Assert.DoesNotContain(copy.ptToUnparent!, Ingredient.unparentedPTs);
        Assert.Equal("", anim.GetNextStateInfo().Name);


        foreach (var s in earlier)
        {
            Assert.NotNull(ahead.Take(s, original, new Vector3(-2f, 0.5f, 0f), Quaternion.Identity, Parent));
            // Two frames after each arrival let its start run, so that work is not still due when
            // the measured Take comes.
            table.Run.Frames(2);
        }
        var point = new Vector3(2f, 0.5f, 1f);
        var rotation = QuaternionUtil.Euler(0f, 30f, 0f);
        Ingredient? taken = null;
        // The closure and its delegate exist before Bytes is entered, so they are not counted; the
        // copy leaves through the captured variable.
        long bytes = AllocationMeter.Bytes(() => taken = ahead.Take(setup, original, point, rotation, Parent));
        var fresh = EngineObject.Instantiate(original, point, rotation, Parent);

        Assert.Same(copy, taken);
        Assert.Equal(0, bytes);
        Assert.Same(Parent, copy.Transform.Parent);
        Assert.Same(table.Level, layer.level);
        Assert.Contains(copy.ptToUnparent!, Ingredient.unparentedPTs);
        // Both go through the same checks, and the label tells which of them failed.
        foreach (var (made, label) in new[] { (copy, "made ahead"), (fresh, "made now") })
        {
            Assert.True(made.SceneObject.ActiveInHierarchy, label);
            Assert.True(Vector3.Distance(point, made.Transform.Position) < 1e-5f, $"{label} at {made.Transform.Position}");
            // The home must be the point of arrival too; a copy that kept the one from its waiting
            // time would fail here.
            Assert.True(Vector3.Distance(point, made.homePosition) < 1e-5f, $"{label} home {made.homePosition}");
            Assert.Equal("AnimateIn", made.GetComponent<Animator>()!.GetNextStateInfo().Name);
            Assert.True(made.GetComponent<RigidBody>()!.IsKinematic, label);
        }
        // The blink laid over its look, as on the new copy.
        Assert.Equal(fresh.GetComponent<MeshRenderer>()!.MaterialCount, copy.GetComponent<MeshRenderer>()!.MaterialCount);
        // The body's material plus the blink. The comparison above would also pass if both copies
        // lacked the blink, so the number is checked as well.
        Assert.Equal(2, copy.GetComponent<MeshRenderer>()!.MaterialCount);
        // A copy is handed out once: a second Take for the same setup finds nothing, and the
        // caller gets null.
        Assert.Null(ahead.Take(setup, original, point, rotation, Parent));
    }

    [Fact]
    public void ASetupThatNowNamesAnotherTemplateGetsNoCopyAndTheCopyGoes()
    {
        var original = Original("Lavender");
        var ahead = new IngredientsAhead();
        var copy = ahead.Add(setup, original, Parent);
        ahead.Wake();

        // The setup has a copy, but of another template. Take answers null and drops that copy, so
        // a stale ingredient cannot reach the table.
        Assert.Null(ahead.Take(setup, Original("Mica"), Vector3.Zero, Quaternion.Identity, Parent));
        // This setup was never added, and sharing the type name with one that was gains it
        // nothing.
        Assert.Null(ahead.Take(new Glossworks.Level.IngredientSetup { ingredientType = "Lavender" }, original, Vector3.Zero, Quaternion.Identity, Parent));
        // A frame is run before the copy is looked at; by then both the object and its entry in
        // the store must be gone.
        table.Run.Step();
        Assert.False(copy.IsLive());
        Assert.Equal(0, ahead.Count);
    }

    [Fact]
    public void OnlyTemplatesWhosePartsWakeQuietlyAreMadeAhead()
    {
        // The question is put to the template itself, before anything is copied. Body, animator,
        // animation layer and particle effect are all acceptable parts.
        Assert.True(IngredientsAhead.CanMakeAhead(Original("Lavender")));
        // A grater's ingredient sets the station's material as it is made: it is made as its group comes.
        Assert.False(IngredientsAhead.CanMakeAhead(Original("Cucumber", go => go.AddComponent<Grating>())));
    }
}
