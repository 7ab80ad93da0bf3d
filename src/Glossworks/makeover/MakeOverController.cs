using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Runs a makeover level step by step (hair, clothes, makeup, jewelry). The level hands it the start; the
/// makeover issue fills the steps.
/// </summary>
public class MakeOverController : Component
{
    public void StartLevel() { }
}
