using Glossworks.Engine;

namespace Glossworks;

/// <summary>Base of the elements an <see cref="ObjectPool{T}"/> hands out: shown when taken, hidden when returned.</summary>
public abstract class PooledObject : Component
{
    public virtual void OnInitPoolObj() => SceneObject.SetActive(true);

    public virtual void OnReturnedPoolObj() => SceneObject.SetActive(false);
}
