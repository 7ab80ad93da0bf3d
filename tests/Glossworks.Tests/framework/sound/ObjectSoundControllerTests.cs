/*
 * Checks which sounds an ObjectSoundController starts, from animation events and from a piece
 * landing in the bowl. Both tests run in a full game fixture, silence what is already playing and
 * then look at which pooled sources are active. The first calls the event methods by name for a
 * given product kind. The second drops a real physics body, waits for the contact and repeats the
 * drop to show that the sound comes once.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.framework.sound;

public class ObjectSoundControllerTests
{
    /// <summary>Stops whatever plays so the next sound started is the only one sounding.</summary>
    private static void Silence()
    {
        foreach (var s in SoundManager.Instance!.audioSources)
            if (s.SceneObject.ActiveSelf) s.StopSound();
    }

    /// <summary>
    /// A source counts as sounding while its object is active, and that object carries the name of
    /// the sound, so names can be compared directly.
    /// </summary>
    private static string[] Sounding() =>
        SoundManager.Instance!.audioSources.Where(s => s.SceneObject.ActiveSelf).Select(s => s.SceneObject.Name).ToArray();

    [Theory]
    [InlineData("Kiss", MakeupApplicationType.Lips, "Kiss")]
    [InlineData("PickUpEnd", MakeupApplicationType.Face, "PickUpEnd")]
    [InlineData("PickUpEnd", MakeupApplicationType.Eyes, null)]
    [InlineData("ApplyMakeUpMask", MakeupApplicationType.Face, "ApplyMakeUpMask")]
    [InlineData("ApplyMakeUpMask", MakeupApplicationType.Eyes, "ApplyMakeUpNotMask")]
    [InlineData("ApplyMakeUpMask", MakeupApplicationType.Lips, null)]
    [InlineData("ApplyMakeUpMask", MakeupApplicationType.Cheeks, null)]
    [InlineData("ApplyLipstick", MakeupApplicationType.Face, "LipstickApply")]
    [InlineData("ApplyEyeShadow", MakeupApplicationType.Eyes, null)]
    public void AnimationEventsPlayTheSoundOfTheLevelsProductKind(string animationEvent, MakeupApplicationType kind, string? expected)
    {
        using var g = new GameFixture();
        // The level's kind picks the sound: ApplyMakeUpMask gives one sound for Face, another for
        // Eyes and none for Lips or Cheeks.
        g.Level.makeupApplicationType = kind;
        var sounds = new SceneObject("Applicator").AddComponent<ObjectSoundController>();
        g.Run.Step();
        Silence();
        // Animation clips call these by name.
        typeof(ObjectSoundController).GetMethod(animationEvent)!.Invoke(sounds, null);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Sounding());
    }

    [Theory]
    [InlineData("Bowl", true, true)]
    [InlineData("Default", true, false)]
    [InlineData("Bowl", false, false)]
    public void APieceSoundsOnlyOnItsFirstLandingInTheBowl(string floorLayer, bool isCollisionObject, bool sounds)
    {
        using var g = new GameFixture();
        g.Run.FrameTime = 0.02f;
        // Far from the kitchen, so only the floor is in reach.
        var far = new Vector3(500f, 0f, 500f);
        var floor = new SceneObject("Floor") { Layer = Layers.NameToLayer(floorLayer) };
        // The box is 1 high and centred at -0.5, so its top is at height 0. The piece starts at 1
        // with a radius of 0.2 and has 0.8 to fall.
        floor.Transform.Position = far + new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var piece = new SceneObject("Piece");
        piece.Transform.Position = far + new Vector3(0, 1f, 0);
        piece.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = piece.AddComponent<RigidBody>();
        var landings = piece.AddComponent<ContactCounter>();
        var controller = piece.AddComponent<ObjectSoundController>();
        controller.isCollisionObject = isCollisionObject;
        g.Run.Step();
        Silence();

        // The wait is on the contact counter rather than on the sound, so the silent rows also
        // prove that a landing took place.
        Assert.True(g.Run.RunUntil(() => landings.Enters == 1, 3f));
        Assert.Equal(sounds ? new[] { "CollisionSound" } : Array.Empty<string>(), Sounding());
        Assert.Equal(sounds, controller.hasCollided);

        // Lifted and dropped again: the second landing is silent.
        Silence();
        // hasCollided is left as the first landing set it. Clearing the velocity makes the second
        // drop start from rest like the first.
        piece.Transform.Position = far + new Vector3(0, 1f, 0);
        body.Velocity = Vector3.Zero;
        Assert.True(g.Run.RunUntil(() => landings.Enters == 2, 3f));
        Assert.Empty(Sounding());
    }

    /// <summary>
    /// Sits on the piece beside the controller and counts the same contacts, whatever layer they
    /// are on.
    /// </summary>
    private sealed class ContactCounter : Component, IContactHandler
    {
        public int Enters;

        public void OnContactEnter(in Contact contact) => Enters++;
    }
}
