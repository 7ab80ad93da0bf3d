using Glossworks.Engine;

namespace Glossworks;

/// <summary>Destroys for code shared with authoring tools; in the running game every destroy is deferred.</summary>
public static class EditorActions
{
    public static void DestroyImmidiate(EngineObject? obj)
    {
        if (Application.IsPlaying) EngineObject.Destroy(obj);
        else EngineObject.DestroyNow(obj);
    }

    public static void DelayedEditorDestroy(EngineObject? obj) => EngineObject.Destroy(obj);

    public static void DelayedEditorAction(Action? action) => action?.Invoke();
}
