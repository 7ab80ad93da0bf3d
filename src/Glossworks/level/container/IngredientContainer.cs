using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The component of every product container template. For now it carries what the catalogue and the selection
/// reads: the products it suits and its picture. The pour and fill come with the container's behaviour.
/// </summary>
public class IngredientContainer : CustomBehaviour
{
    /// <summary>The container's picture in the selection popup.</summary>
    public Sprite? selectIcon;

    /// <summary>The products this container suits; the catalogue offers only matching containers.</summary>
    public List<MakeupApplicationType> compatibleApplicationTypes = new();

    /// <summary>The container's parts are rebuilt by the container's behaviour, which is not here yet.</summary>
    public override void OnValueChanged() { }
}
