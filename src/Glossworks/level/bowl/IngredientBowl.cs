using Glossworks.Engine;

namespace Glossworks;

/// <summary>The component of every mixing bowl template; the catalogue finds bowls by template name. Its behaviour comes with the bowl.</summary>
public class IngredientBowl : Component
{
}
