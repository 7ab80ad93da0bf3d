using Glossworks.Engine;

namespace Glossworks;

/// <summary>The default layer, looked up by name in the layer table.</summary>
public sealed class LayerManager : SingletonAsset<LayerManager>
{
    public int defaultLayer;

    public override void Init() => defaultLayer = Layers.NameToLayer("Default");

    /// <summary>Whether bit (layer mod 32) of the mask is set.</summary>
    public static bool ContainsLayer(int layerGroup, int layer) => (layerGroup & (1 << (((layer % 32) + 32) % 32))) != 0;
}
