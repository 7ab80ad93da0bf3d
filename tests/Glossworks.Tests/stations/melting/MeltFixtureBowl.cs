/*
 * Lets melting tests reach the bowl on the fixture's table directly.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.stations.melting;

public static class MeltFixtureBowl
{
    public static IngredientBowl Bowl(this MeltFixture f) => f.Table.Bowl;
}
