/*
 * Checks the face of a level, MakeupApplication: the pose trigger it fires, the product kind a
 * region colour stands for, the material its renderer ends up with, and what becomes of its splat
 * maps when it is destroyed. Except for the colour check, each test builds a LevelFixture, sets
 * ingredient groups, loads the level and calls StartLevel, in that order. The product's material
 * replaces the level's own copy in the step after StartLevel, so tests about materials step the
 * run once before they look. WithProduct packs that sequence for a product with a catalogue
 * material and leaves the fixture for the caller to dispose.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.level;

namespace Glossworks.Tests.level.face;

public class MakeupApplicationTests
{
    /// <summary>
    /// Gives the animator one trigger parameter per kind, named through PoseTrigger, so a fired
    /// trigger has a parameter to land in and can be read back.
    /// </summary>
    private static AnimatorController PoseController()
    {
        var c = new AnimatorController();
        foreach (var kind in Enum.GetValues<MakeupApplicationType>())
            c.parameters.Add(new AnimatorParameter { name = MakeupApplication.PoseTrigger(kind), type = AnimatorParameterType.Trigger });
        return c;
    }

    /// <summary>
    /// The literal names pin the mapping from kind to trigger. They follow no common pattern
    /// (Cheeks is plain "Pose"), so they can't be derived from the kind's name.
    /// </summary>
    [Theory]
    [InlineData(MakeupApplicationType.Eyes, "ApplyEyeShadow")]
    [InlineData(MakeupApplicationType.Lips, "PoseLips")]
    [InlineData(MakeupApplicationType.Cheeks, "Pose")]
    [InlineData(MakeupApplicationType.Face, "ApplyFaceMask")]
    public void TheFacePosesOnceWithItsKindsTrigger(MakeupApplicationType kind, string trigger)
    {
        using var f = new LevelFixture();
        var animator = f.Avatar.AddComponent<Animator>();
        animator.Controller = PoseController();
        f.Avatar.GetComponent<MakeupApplication>()!.influencerAnimator = animator;
        var level = f.NewLevel();
        level.makeupApplicationType = kind;
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1 }, new[] { false }, new Level.IngredientGroupSetting());
        f.Load(level);
        level.StartLevel();
        var face = level.face!;

        face.PoseForCamera();
        var pose = face.influencerAnimator!;
        // Checks the other kinds too: for Lips, "PoseLips" must be set while the triggers of Eyes,
        // Cheeks and Face stay clear.
        foreach (var k in Enum.GetValues<MakeupApplicationType>())
            Assert.Equal(k == kind, pose.GetTrigger(MakeupApplication.PoseTrigger(k)));
        // No frame has run to consume the trigger, so it is cleared by hand. If the second
        // PoseForCamera fired again, the last assert would find it set.
        pose.ResetTrigger(trigger);
        face.PoseForCamera();
        Assert.False(pose.GetTrigger(trigger));
    }

    /// <summary>
    /// Red, green, blue and alpha stand for kinds 0 to 3. Green with full alpha is still 1, so
    /// alpha names kind 3 just when the colour channels leave it to, as in (0, 0, 0, 1). An even
    /// red and green mix gives 0, and green, blue and alpha all full give -1, no kind.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 1)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 0)]
    [InlineData(0f, 0f, 0f, 1f, 3)]
    [InlineData(0f, 1f, 1f, 1f, -1)]
    [InlineData(0f, 0f, 0f, 0f, 0)]      // black counts as eye shadow
    public void ARegionColourNamesItsProductKind(float r, float g, float b, float a, int kind) =>
        Assert.Equal(kind, MakeupApplication.GetColorChannel(new Color(r, g, b, a)));

    /// <summary>A level whose product has a face material set in the style catalogue.</summary>
    private static (LevelFixture f, Level level, Material catalogueFace) WithProduct(Texture2D? levelMask)
    {
        // Not a using declaration: the fixture has to outlive this method, so each caller takes
        // over its disposal.
        var f = new LevelFixture();
        var catalogueFace = new Material("Level/Face", "CatalogueFace");
        catalogueFace.SetColor("_AfterColor", Color.White);
        // The name must equal the level's productName below, because the face material is found by
        // product name.
        ColorStyles.Instance!.materials.Insert(0, new ColorStyles.MaterialData { name = "TestGloss", faceMaterial = catalogueFace });
        var level = f.NewLevel();
        level.productName = "TestGloss";
        level.makeupApplicationType = MakeupApplicationType.Lips;
        level.faceMaskTexture = levelMask;
        level.faceBeforeTexture = new Texture2D(2, 2, name: "Before");
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1 }, new[] { false }, new Level.IngredientGroupSetting());
        f.Load(level);
        level.StartLevel();
        // The product's material is put on during this step; without it the renderer would still
        // hold the copy made for the level.
        f.Game.Run.Step();
        return (f, level, catalogueFace);
    }

    [Fact]
    public void TheStartGivesTheFaceTheProductsMaterialAndEveryWriteGoesToItsOwnCopy()
    {
        var mask = new Texture2D(2, 2, name: "LevelMask");
        var (f, level, catalogueFace) = WithProduct(mask);
        // A deconstructed variable can't be a using declaration itself, so the fixture gets a
        // second name that disposes it when the test ends.
        using var _ = f;
        var face = level.face!;
        var m = face.faceRenderer!.SharedMaterial!;

        Assert.NotSame(catalogueFace, m);
        Assert.Equal("Level/Face", m.Shader);
        // One level mask serves both slots, so glitter is limited to the same area as the product.
        Assert.Same(mask, m.GetTexture("_MaskTex"));
        Assert.Same(mask, m.GetTexture("_GlitterMaskTex"));
        Assert.Equal("Before", m.GetTexture("_BeforeTex")!.Name);
        Assert.Same(face.splatMapper.splatMap, m.GetTexture("_Splat"));
        Assert.Equal(TextureFormat.RgbaFloat, face.splatMapper.splatMap!.Format);

        // The variable m was taken before this call, so the asserts also show that the bonus look
        // is written into the current material and not into a replacement.
        face.SetBonusLevel(new Color(0.1f, 0.2f, 0.3f, 1f), true);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), m.GetColor("_AfterColor"));
        Assert.Equal(1f, m.GetFloat("_UseGlitter"));
        // The catalogue material outlives the level. A colour or splat map written into it would
        // show up on the next face using the product.
        Assert.Equal(Color.White, catalogueFace.GetColor("_AfterColor"));
        Assert.False(catalogueFace.HasProperty("_Splat"));
    }

    /// <summary>
    /// Three materials follow each other here: the avatar's authored one, the copy held after
    /// StartLevel, and the product's after one step. The middle one belongs to the level and must
    /// be destroyed when replaced, while the authored one must survive.
    /// </summary>
    [Fact]
    public void TheLevelsCopyOfTheAvatarsMaterialGoesWhenTheProductsTakesItsPlace()
    {
        using var f = new LevelFixture();
        ColorStyles.Instance!.materials.Insert(0, new ColorStyles.MaterialData { name = "TestGloss", faceMaterial = new Material("Level/Face", "CatalogueFace") });
        var level = f.NewLevel();
        level.productName = "TestGloss";
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1 }, new[] { false }, new Level.IngredientGroupSetting());
        f.Load(level);
        var authored = f.Avatar.GetComponent<MakeupApplication>()!.faceRenderer!.SharedMaterial!;
        level.StartLevel();
        var renderer = level.face!.faceRenderer!;
        var levelsCopy = renderer.SharedMaterial!;
        Assert.NotSame(authored, levelsCopy);

        f.Game.Run.Step();
        Assert.NotSame(levelsCopy, renderer.SharedMaterial);
        Assert.False(levelsCopy.IsAlive);
        Assert.True(authored.IsAlive);
    }

    [Fact]
    public void WithoutALevelMaskTheKindsMaskStays()
    {
        var (f, level, _) = WithProduct(null);
        using var __ = f;
        var kindMask = MeshAssets.Instance!.applicationMask.For(MakeupApplicationType.Lips);
        // Guards the next assert, which would also pass if both masks were null.
        Assert.NotNull(kindMask);
        Assert.Same(kindMask, level.face!.faceRenderer!.SharedMaterial!.GetTexture("_MaskTex"));
    }

    [Fact]
    public void AFaceWithoutAMaterialForItsProductKeepsItsMaterialsAndSaysSo()
    {
        using var f = new LevelFixture();
        var level = f.NewLevel();
        level.productName = "NoSuchProduct";
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1 }, new[] { false }, new Level.IngredientGroupSetting());
        f.Load(level);
        level.StartLevel();
        // Taken after StartLevel and before the step, so the comparison spans the moment when a
        // known product would swap the material.
        var before = level.face!.faceRenderer!.SharedMaterial;
        f.Game.Run.Step();
        Assert.Same(before, level.face.faceRenderer.SharedMaterial);
        Assert.NotEmpty(f.WarningsAbout("no face material for product 'NoSuchProduct'"));
    }

    [Fact]
    public void TheFaceGivesItsMapsToTheWorldsShelfWhenDestroyed()
    {
        var (f, level, _) = WithProduct(null);
        using var __ = f;
        var face = level.face!;
        // Both references are taken first, because the mapper's splatMap is null once the face is
        // destroyed.
        var (map, temp) = (face.splatMapper.splatMap!, face.splatMapper.splatMapTemp!);
        EngineObject.DestroyNow(face.SceneObject);
        Assert.Null(face.splatMapper.splatMap);

        var shelf = f.Game.Run.World.GetSystem<RenderTextureShelf>();
        // Destroying the face hands the maps over instead of freeing them; the shelf owns them
        // from here and frees them when the run is disposed.
        Assert.True(shelf.Holds(map) && shelf.Holds(temp));
        f.Game.Run.Dispose();
        Assert.False(map.IsAlive);
        Assert.False(temp.IsAlive);
    }
}
