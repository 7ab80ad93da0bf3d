using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A level's later groups' ingredients, made as the level begins and kept switched off under a holder of their
/// own, so that a group's arrival switches its ingredients on where a new copy would stand instead of building
/// them in a frame of play. Each is made switched on once, out of play, so that what its parts make as they first
/// wake (copies of materials, the blink, bodies and shapes, bindings, the landings' splashes) is made then.
/// </summary>
public sealed class IngredientsAhead
{
    private readonly List<(Level.IngredientSetup setup, Ingredient template, Ingredient copy)> made = new();
    private readonly List<ParticleSystem> systems = new();
    private SceneObject? holder;
    private int effectsLeft;

    // Parts whose first wake changes nothing beyond the ingredient (or what the level makes for its ingredients
    // anyway). A template with any other part is built at its arrival, as before: a grater's ingredient, say,
    // sets the station's material as it is made.
    private static readonly HashSet<Type> QuietParts = new()
    {
        typeof(Transform), typeof(MeshFilter), typeof(MeshRenderer), typeof(Animator), typeof(RigidBody),
        typeof(BoxCollider), typeof(SphereCollider), typeof(CapsuleCollider), typeof(MeshCollider),
        typeof(ParticleSystem), typeof(ParticleRenderer), typeof(ParticleController),
        typeof(Ingredient), typeof(IngredientAnimator), typeof(IngredientMaterial), typeof(IngredientMaterialDropper),
    };

    public int Count => made.Count;

    /// <summary>Whether every part of the template may wake before its group comes.</summary>
    public static bool CanMakeAhead(Ingredient template)
    {
        foreach (var part in template.GetComponentsInChildren<Component>(includeInactive: true))
            if (!QuietParts.Contains(part.GetType())) return false;
        return true;
    }

    /// <summary>
    /// A copy of the template for that setup, under the holder (made switched off at <paramref name="parent"/>,
    /// so its copies stand in the frame they will be switched on in). Woken by <see cref="Wake"/>.
    /// </summary>
    public Ingredient Add(Level.IngredientSetup setup, Ingredient template, Transform parent)
    {
        if (!holder.IsLive())
        {
            holder = new SceneObject("IngredientsAhead");
            holder.SetActive(false);
            holder.Transform.SetParent(parent, keepWorldPose: false);
            holder.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        var copy = EngineObject.Instantiate(template, holder!.Transform);
        copy.MakeAhead();
        made.Add((setup, template, copy));
        // Room for every copy among the parent's children, and for the effects they leave behind.
        parent.EnsureChildCapacity(parent.ChildCount + made.Count);
        if (copy.ptToUnparent.IsLive()) Ingredient.MakeRoomForEffectsLeft(++effectsLeft);
        return copy;
    }

    /// <summary>Every copy added wakes once and goes off again, with room made for its effects' particles.</summary>
    public void Wake()
    {
        if (!holder.IsLive()) return;
        holder!.SetActive(true);
        // Started, they would make it at their first step, which comes after the arrival.
        holder.GetComponentsInChildren(systems);
        foreach (var ps in systems) ps.Reserve();
        systems.Clear();
        holder.SetActive(false);
        // Switched off in the frame they woke, their colliders' shapes are not built yet: built now, they are
        // taken back as they are at the arrival.
        Physics3D.BuildSwitchedOffAhead(holder);
    }

    /// <summary>
    /// The copy made for that setup from that template, switched on at the pose and under the parent a new copy
    /// would have, and come to the table; null when none was made (or the setup now names another template).
    /// </summary>
    public Ingredient? Take(Level.IngredientSetup setup, Ingredient template, Vector3 point, Quaternion rotation, Transform parent)
    {
        for (int i = 0; i < made.Count; i++)
        {
            var (s, t, copy) = made[i];
            if (!ReferenceEquals(s, setup)) continue;
            made.RemoveAt(i);
            if (!ReferenceEquals(t, template) || !copy.IsLive())
            {
                if (copy.IsLive()) EngineObject.Destroy(copy.SceneObject);
                return null;
            }
            // Placed while still off, so its bodies join the physics where they stand; the holder stands where the
            // parent does, so its place there is the same.
            copy.Transform.SetPositionAndRotation(point, rotation);
            copy.Transform.SetParent(parent, keepWorldPose: false);
            copy.Arrive();
            return copy;
        }
        return null;
    }
}
