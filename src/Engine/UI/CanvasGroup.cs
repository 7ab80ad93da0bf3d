namespace Glossworks.Engine;

/// <summary>
/// Fades, disables or lets the pointer through a whole UI subtree. Nested groups multiply their alpha and
/// combine their flags, up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    [ContentField] private float alpha = 1f;
    [ContentField] private bool interactable = true;
    [ContentField] private bool blocksRaycasts = true;
    [ContentField] private bool ignoreParentGroups;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Buttons, toggles, scroll views and inputs below stop responding while false.</summary>
    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>While false, nothing below is hit by the pointer (it falls through to what lies beneath).</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }

    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>Whether controls on this object or below it may respond, through every enclosing group.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
