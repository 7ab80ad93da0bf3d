using System.Numerics;
using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Flow;

/// <summary>The chaos plays' check that no routine or delayed call outlives its owner.</summary>
public class RoutineOwnersTests
{
    public sealed class Mover : Component
    {
        public int Nudges;

        public void Nudge() => Nudges++;
    }

    public static TheoryData<string> Calls() => new() { "delayed call", "lerp", "own routine" };

    [Theory]
    [MemberData(nameof(Calls))]
    public void ACallForAGoneOwnerIsFoundAndNothingElse(string call)
    {
        using var run = new HeadlessRunner();
        var mover = new SceneObject("Mover").AddComponent<Mover>();
        var routine = call switch
        {
            "delayed call" => RoutineHelper.DelayedCall(5f, mover.Nudge),
            "lerp" => RoutineHelper.Lerp(5f, t => mover.Transform.Position = new Vector3(t, 0f, 0f), null),
            _ => mover.StartRoutine(Forever()),
        };
        run.Step();
        Assert.Null(RoutineOwners.FindOrphan(run.World));

        EngineObject.Destroy(mover.SceneObject);
        run.Step();
        // A routine hosted by its owner ends with it; the shared helper's calls run on and are reported.
        var orphan = RoutineOwners.FindOrphan(run.World);
        if (call == "own routine") Assert.Null(orphan);
        else Assert.Contains("Mover", orphan);

        RoutineHelper.StopRoutine(routine);
        Assert.Null(RoutineOwners.FindOrphan(run.World));
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }
}
