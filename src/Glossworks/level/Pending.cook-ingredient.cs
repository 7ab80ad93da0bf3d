using Glossworks.Engine;

namespace Glossworks;

// pending: owned by the stations; an instance method of the same name takes precedence once it exists.
public static class PendingStationCalls
{
    private static void NotBuilt(string station, Ingredient ingredient) =>
        Log.Warning($"{station}: the station is not built yet; {ingredient.SceneObject.Name} waits at it");

    public static void StartBlending(this BlenderController blender, Ingredient ingredient) => NotBuilt("Blender", ingredient);
    public static void StartBlendMultiObject(this BlenderController blender, Ingredient ingredient) => NotBuilt("Blender", ingredient);
}
