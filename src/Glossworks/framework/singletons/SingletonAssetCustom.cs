namespace Glossworks;

/// <summary>A singleton data asset with a validation hook that checks its fields and rebuilds what derives from them.</summary>
public abstract class SingletonAssetCustom<T> : SingletonAsset<T> where T : SingletonAssetCustom<T>
{
    public abstract void OnValueChanged();
}
