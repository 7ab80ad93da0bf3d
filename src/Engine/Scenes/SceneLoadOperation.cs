/*
 * Handle for one asynchronous load; SceneManager completes it after applying the load or when a
 * newer request supersedes it, so IsDone alone does not prove the scene loaded.
 */
namespace Glossworks.Engine;

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0.5f;

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        // Detached before the call, so completing again cannot run the same handlers twice.
        var handlers = Completed;
        Completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "scene load completion");
        }
    }
}
