namespace Glossworks.Engine;

/// <summary>Base of shared data the engine owns outside scenes: meshes, materials, textures, clips, data assets.</summary>
public abstract class Asset : EngineObject
{
    protected Asset() { AssetCensus.Created(this); }

    /// <summary>Marks the asset destroyed once and lets it free what it holds.</summary>
    internal void ReleaseAsset()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        AssetCensus.Destroyed(this);
        OnDestroyed();
    }

    /// <summary>Called once when the asset is destroyed; free native resources here.</summary>
    protected internal virtual void OnDestroyed() { }
}
