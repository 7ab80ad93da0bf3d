using Glossworks.Engine;

namespace Glossworks;

/// <summary>A level button of a level list: told which level it stands for and what a click does.</summary>
public abstract class UI_LevelElementBase : Component
{
    /// <summary>Called again each time a list re-uses the button for another level; replaces the previous click action.</summary>
    public abstract void Setup(int levelIdx, Action onClicked);
}
