using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The table's hand hints: for the ingredient to bring in next, the gesture its action needs, from the
/// ingredient to where on the table the finger must take it.
/// </summary>
public partial class Level
{
    /// <summary>The ingredient the table's hint shows the way for; a new hint is chosen once it is done.</summary>
    [NonSerialized] private Ingredient? tableHintFor;

    /// <summary>The gesture last shown for <see cref="tableHintFor"/>, renewed while it is dragged.</summary>
    [NonSerialized] private HintGesture tableGesture;

    /// <summary>Shows the gesture for <paramref name="ingredient"/> (or the next one to bring in) after the delay.</summary>
    public void ShowTableHint(Ingredient? ingredient, float delay)
    {
        ingredient ??= NextIngredientToBringIn();
        tableHintFor = ingredient;
        if (ingredient == null) return;
        tableGesture = TableGesture(ingredient);
        UI_Ingame.SetTutorialGesture(tableGesture, delay);
    }

    /// <summary>The gesture that brings this ingredient into the bowl, by its action.</summary>
    public HintGesture TableGesture(Ingredient ingredient)
    {
        var from = GripPoint(ingredient);
        var home = BowlHome;
        var centre = new Vector3(home.X, 0f, home.Z);
        switch (ingredient.bowlAction)
        {
            case BowlAction.Hold:
                return new HintGesture(UI_Ingame.TutorialMode.Hold, HintPath.DragAndHold, from, HoldPointOnTable(ingredient, from));
            case BowlAction.Shake:
            {
                // Into the shake's reach on the ingredient's side, and kept there while it shakes out.
                var toward = new Vector3(from.X - centre.X, 0f, from.Z - centre.Z);
                var side = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : Vector3.Zero;
                return new HintGesture(UI_Ingame.TutorialMode.Shake, HintPath.DragAndHold, from, centre + side * BowlRadius);
            }
            default:
                return new HintGesture(UI_Ingame.TutorialMode.Drag, HintPath.Drag, from, centre);
        }
    }

    /// <summary>Where a finger takes the ingredient as it rests at home: the middle of what it is hit by.</summary>
    private static Vector3 GripPoint(Ingredient ingredient)
    {
        var at = ingredient.Transform.Position;
        var home = ingredient.isReturningToStartPos ? ingredient.homePosition : at;
        var collider = ingredient.GetComponentInChildren<Collider>();
        return home + (collider != null ? collider.Bounds.Center - at : Vector3.Zero);
    }

    private Ingredient? NextIngredientToBringIn()
    {
        foreach (var i in currentIngredients)
            if (i.IsLive() && i.SceneObject.ActiveInHierarchy && !i.isCompleted && !i.isReturningToStartPos && i != touchedIngredient) return i;
        return null;
    }

    /// <summary>With nothing in hand, the hint moves on to the next ingredient once the one it showed is done.</summary>
    private void RenewTableHint()
    {
        if (touchedIngredient.IsLive()) return;
        if (tableHintFor.IsLive() && !tableHintFor!.isCompleted) return;
        var next = NextIngredientToBringIn();
        if (next == null || next == tableHintFor) return;
        ShowTableHint(next, SwipeHintDelay);
    }
}
