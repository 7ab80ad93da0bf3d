using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Beside a stepped <see cref="Ingredient"/>: its clips call <see cref="DropMaterial"/>, which throws a copy of each
/// bit template into the level and hands it to the bowl, and marks the running step as having dropped its material.
/// </summary>
public class IngredientMaterialDropper : Component
{
    private const float StraightDownSpeed = 3f;

    /// <summary>The bit templates, children of the ingredient.</summary>
    public RigidBody[] rbs = Array.Empty<RigidBody>();

    /// <summary>Drops are ignored while set (just after a step completes).</summary>
    public bool pause;

    public bool toggleDroppedMaterialOn = true;
    public bool randomVelocity;

    /// <summary>The copies are inactive: stamped in the microwave, never seen.</summary>
    public bool hide;

    [NonSerialized] private Ingredient? ingredient;
    [NonSerialized] private Level? level;

    private Ingredient? OwnIngredient => ingredient.IsLive() ? ingredient : ingredient = GetComponent<Ingredient>();

    private Level? OwningLevel => level.IsLive() ? level : level = GetComponentInParent<Level>(true);

    // The landings' splashes are made with the level's ingredients, not at the first landing.
    protected override void OnCreate()
    {
        var lvl = OwningLevel;
        if (lvl != null) BowlSplashes.For(lvl);
    }

    /// <summary>Animation event.</summary>
    public void DropMaterial()
    {
        if (pause) return;
        var lvl = OwningLevel;
        var bowl = lvl?.bowl.OrNull();
        if (rbs != null)
        {
            // The bowl adopts each bit as it lands.
            bowl?.Transform.EnsureChildCapacity(bowl.Transform.ChildCount + rbs.Length);
            foreach (var template in rbs)
            {
                if (!template.IsLive()) continue;
                var copy = EngineObject.Instantiate(template.SceneObject, template.Position, template.Rotation, lvl?.Transform);
                var body = copy.GetComponent<RigidBody>();
                if (body != null)
                {
                    body.IsKinematic = false;
                    body.Interpolate = true;
                    body.Velocity = randomVelocity ? RandomVelocity() : new Vector3(0f, -StraightDownSpeed, 0f);
                }
                var collider = copy.GetComponent<Collider>();
                if (collider != null) collider.Enabled = true;
                copy.SetActive(!hide);
                var bit = copy.GetComponent<IngredientMaterial>();
                if (bit == null) continue;
                bowl?.DroppedIngredientMaterial(bit);
                // Its splat joins it as it lands: room for it now.
                copy.Transform.EnsureChildCapacity(copy.Transform.ChildCount + 1);
            }
        }
        // Bits a clip throws between steps still fall, but mark no step: the next one must drop its own.
        var owner = OwnIngredient;
        if (toggleDroppedMaterialOn && owner != null && owner.stepRunning) owner.droppedMaterial = true;
    }

    /// <summary>Towards −x, −y, −z or none of them, at 0, 1 or 2 units a second; a zero direction stays zero.</summary>
    public static Vector3 RandomVelocity()
    {
        var random = RandomSource.Shared;
        var direction = new Vector3(random.Range(-1, 1), random.Range(-1, 1), random.Range(-1, 1));
        return VectorUtil.SafeNormalize(direction) * random.Range(0, 3);
    }

    /// <summary>Animation event.</summary>
    public void PlayHaptic(int feedbackType) => HapticFeedback.Generate((UIFeedbackType)feedbackType);
}
