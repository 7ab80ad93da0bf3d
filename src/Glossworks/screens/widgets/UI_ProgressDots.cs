using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The strip of progress dots on the in-game panel: a dot per ingredient group, then the product and the body
/// part. The level drives it through these members; the dots' own issue fills their bodies.
/// </summary>
public class UI_ProgressDots : Component
{
    public void Setup(List<Level.IngredientGroupDataFull> groups) { }

    public void OnCompletedIngredientGroup(int idx) { }

    public void RefreshIcons() { }

    public void RemoveDot(int index) { }

    public void SetDot(int i, bool complete, bool playAnim) { }
}
