namespace Glossworks.Engine;

/// <summary>Base of shared data the engine owns outside scenes: meshes, materials, textures, clips, data assets.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>Called once when the asset is destroyed; free native resources here.</summary>
    protected internal virtual void OnDestroyed() { }
}
