using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Copies of a template kept for re-use: free ones wait under <see cref="pivot"/>, hidden, and are handed out
/// from the front; a new copy is made only when none is free.
/// </summary>
public sealed class ObjectPool<T> where T : PooledObject
{
    public T poolTemplate;
    public Transform? pivot;
    public readonly List<T> unusedObjects = new();
    public readonly List<T> usedObjects = new();

    public ObjectPool(T template, int startCount, Transform? pivot)
    {
        poolTemplate = template;
        this.pivot = pivot;
        for (int i = 0; i < startCount; i++) unusedObjects.Add(CreateObj());
    }

    private T CreateObj()
    {
        var obj = EngineObject.Instantiate(poolTemplate, pivot);
        obj.OnReturnedPoolObj();
        return obj;
    }

    public T GetObject()
    {
        T obj;
        if (unusedObjects.Count > 0)
        {
            obj = unusedObjects[0];
            unusedObjects.RemoveAt(0);
        }
        else
        {
            obj = CreateObj();
        }
        usedObjects.Add(obj);
        obj.Transform.SetParent(null);
        obj.OnInitPoolObj();
        return obj;
    }

    public void ReturnObject(T obj)
    {
        if (!usedObjects.Contains(obj))
        {
            if (unusedObjects.Contains(obj))
            {
                // Adding it again would let two callers hold the same element.
                Log.Error($"Returned object already in unused? ({obj.SceneObject.Name})");
                return;
            }
            Log.Error($"Returned object does not belong to this pool? ({obj.SceneObject.Name})");
            usedObjects.Add(obj);
        }
        obj.Transform.SetParent(pivot);
        obj.OnReturnedPoolObj();
        usedObjects.Remove(obj);
        unusedObjects.Add(obj);
    }

    public void ForceReturnAllObjects()
    {
        for (int i = usedObjects.Count - 1; i >= 0; i--) ReturnObject(usedObjects[i]);
    }
}
