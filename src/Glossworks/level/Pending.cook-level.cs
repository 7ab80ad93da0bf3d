using System.Runtime.CompilerServices;
using Glossworks.Engine;

namespace Glossworks;

// pending: owned by cook-ingredient
public static class PendingIngredientLevelMembers
{
    private sealed class State
    {
        public bool completed;
        public float cutStartYOffset;
    }

    private static readonly ConditionalWeakTable<Ingredient, State> States = new();

    extension(Ingredient ingredient)
    {
        public bool isCompleted => States.GetOrCreateValue(ingredient).completed;
        public bool isReturningToStartPos => false;

        public float cutStartYOffset
        {
            get => States.GetOrCreateValue(ingredient).cutStartYOffset;
            set => States.GetOrCreateValue(ingredient).cutStartYOffset = value;
        }

        public void Setup(Level.IngredientSetup setup) => ingredient.Name = setup.ingredientType;
        public void SetSplatMapColor(int i) { }
        public ColorStyles.IngredientTextures? GetSelectedTexture() => ColorStyles.GetIngredientTexture(ingredient.textureName);
        public void AddedIngredient() => States.GetOrCreateValue(ingredient).completed = true;
        public void AnimateOut() { }
    }
}

// pending: owned by cook-ingredient (table)
public partial class Level
{

    public void PlaceCorrectTool(Ingredient currentIngredient) { }
    private void AddIngredientsStep() { }
}
