/*
 * Follows elements through ObjectPool as they move between its unused and used lists. The pool
 * clones a template, keeps idle elements inactive under the pivot, and detaches and activates them
 * when handed out; returning one reverses this. The tests also cover returns that break the normal
 * cycle, which are logged as errors yet leave the lists consistent, and an effect that brings
 * itself back through a callback. The pivot is made anew for each test and its child count shows
 * how many elements are idle.
 */
using Glossworks.Engine;
using Glossworks.Tests.toolkits;

namespace Glossworks.Tests.toolkits.pooling;

public class ObjectPoolTests : KitWorld
{
    private readonly Transform pivot;

    public ObjectPoolTests() : base(0.05f) => pivot = new SceneObject("Pool").Transform;

    private sealed class Token : PooledObject { }

    /// <summary>
    /// The template is switched off before the component is added, so the template itself never
    /// runs as a live element.
    /// </summary>
    private static Token Template()
    {
        var obj = new SceneObject("Token");
        obj.SetActive(false);
        return obj.AddComponent<Token>();
    }

    [Fact]
    public void ThreeStartElementsAreHandedOutBeforeAFourthIsMade()
    {
        var pool = new ObjectPool<Token>(Template(), 3, pivot);
        Assert.Equal(3, pivot.ChildCount);
        Assert.All(pool.unusedObjects, t => Assert.False(t.SceneObject.ActiveSelf));

        var firstThree = new[] { pool.GetObject(), pool.GetObject(), pool.GetObject() };
        Assert.Equal(0, pivot.ChildCount); // detached, none made
        Assert.All(firstThree, t => Assert.True(t.SceneObject.ActiveSelf));
        Assert.Null(firstThree[0].Transform.Parent);

        var fourth = pool.GetObject();
        Assert.DoesNotContain(fourth, firstThree);
        Assert.Equal(4, pool.usedObjects.Count);

        pool.ForceReturnAllObjects();
        Assert.Empty(pool.usedObjects);
        // Elements come back newest first: the fourth, then the third, second and first. Whoever
        // changes the order of the unused list changes this expectation.
        Assert.Equal(new[] { fourth, firstThree[2], firstThree[1], firstThree[0] }, pool.unusedObjects);
        Assert.Equal(4, pivot.ChildCount);
    }

    [Fact]
    public void ADoubleReturnIsLoggedAndTheElementIsHandedOutOnce()
    {
        var pool = new ObjectPool<Token>(Template(), 1, pivot);
        var token = pool.GetObject();
        pool.ReturnObject(token);
        // The second return must not add the token again. Two entries for one element would let
        // the next two GetObject calls give the same token to two users, which the NotSame check
        // below rules out.
        pool.ReturnObject(token);
        Assert.Single(run.Logs, l => l.Level == LogLevel.Error && l.Message.StartsWith("Returned object already in unused?"));
        Assert.Single(pool.unusedObjects);

        var a = pool.GetObject();
        var b = pool.GetObject();
        Assert.NotSame(a, b);
    }

    [Fact]
    public void AStrangerReturnedIsLoggedAndAdopted()
    {
        // The pool starts empty, so the stranger is the sole element it can hold afterwards. It is
        // adopted in full: listed as unused, moved under the pivot and switched off.
        var pool = new ObjectPool<Token>(Template(), 0, pivot);
        var stranger = new SceneObject("Stranger").AddComponent<Token>();
        pool.ReturnObject(stranger);
        Assert.Single(run.Logs, l => l.Level == LogLevel.Error && l.Message.StartsWith("Returned object does not belong to this pool?"));
        Assert.Equal(new[] { stranger }, pool.unusedObjects);
        Assert.Same(pivot, stranger.Transform.Parent);
        Assert.False(stranger.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APooledEffectReturnsItselfOnEveryUse()
    {
        var obj = new SceneObject("Puff");
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        // Emission of 0.1 seconds plus a particle life of 0.1 ends the effect well inside the
        // two-second limit used below; a looping system would not end by itself.
        ps.duration = 0.1f;
        ps.looping = false;
        ps.playOnEnable = false;
        ps.startLifetime = new FloatRange(0.1f);
        obj.AddComponent<ParticleFXBasic>();
        var pool = new ObjectPool<ParticleFXBasic>(obj.GetComponent<ParticleFXBasic>()!, 1, pivot);

        int returns = 0;
        // Two rounds show that the one element works again after a return. The callback is set on
        // each use, and the counter must equal the round number, so a missing or doubled return
        // fails.
        for (int use = 1; use <= 2; use++)
        {
            var fx = pool.GetObject();
            fx.Init(f =>
            {
                returns++;
                pool.ReturnObject(f);
            });
            fx.Play();
            Assert.True(run.RunUntil(() => returns == use, 2f), $"use {use} never came back");
            Assert.Single(pool.unusedObjects);
        }
    }
}
