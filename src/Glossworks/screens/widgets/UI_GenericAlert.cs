using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The generic alert dialog the screen manager holds; its texts, buttons and animations come with the
/// settings and small screens.
/// </summary>
public sealed class UI_GenericAlert : Component
{
}
