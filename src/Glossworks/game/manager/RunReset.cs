using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Static state of the game that belongs to one run (events, readiness flags, singletons). Each class registers
/// how to clear its own; a new world clears them all, so runs (and tests) never see an earlier run's listeners,
/// and so does the end of the last running world, so nothing static keeps an ended world alive.
/// </summary>
internal static class RunReset
{
    private static readonly List<Action> Resets = new();

    static RunReset()
    {
        World.Created += _ => ResetAll();
        World.Ended += _ => ResetAll();
    }

    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all)
        {
            try
            {
                r();
            }
            catch (Exception e)
            {
                Log.Exception(e, "clearing the state of an earlier run");
            }
        }
    }
}
