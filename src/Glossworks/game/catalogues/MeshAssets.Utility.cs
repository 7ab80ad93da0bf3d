using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

public sealed partial class MeshAssets
{
    /// <summary>Helpers the level and station set-ups use to build their child objects.</summary>
    public static class Utility
    {
        /// <summary>
        /// <paramref name="t"/>, or a new object named <paramref name="tName"/>, under <paramref name="parent"/>
        /// (world pose kept when re-parented) at local position <paramref name="localPos"/> with no rotation and
        /// scale one.
        /// </summary>
        public static Transform EnsureTransform(string tName, Transform? t, Transform parent, Vector3 localPos, bool addUnselect)
        {
            t = Ensure(tName, t, parent);
            t.ResetLocal(localPos);
            if (addUnselect) EnsureUnselectOnChildren(t);
            return t;
        }

        /// <summary>As <see cref="EnsureTransform"/>, but the object is always named <paramref name="tName"/> and keeps its local pose.</summary>
        public static Transform EnsureTransformSimple(string tName, Transform? t, Transform parent, bool addUnselect)
        {
            t = Ensure(tName, t, parent);
            t.SceneObject.Name = tName;
            if (addUnselect) EnsureUnselectOnChildren(t);
            return t;
        }

        private static Transform Ensure(string tName, Transform? t, Transform parent)
        {
            if (!t.IsLive()) t = new SceneObject(tName).Transform;
            if (t.Parent != parent) t.SetParent(parent, keepWorldPose: true);
            return t;
        }

        /// <summary>The object and every descendant get an <see cref="Unselect"/> marker unless they have one.</summary>
        public static void EnsureUnselectOnChildren(Transform t)
        {
            Mark(t);
            t.ActionOnChildren(Mark, recursive: true);
        }

        private static void Mark(Transform t)
        {
            if (t.GetComponent<Unselect>() == null) t.SceneObject.AddComponent<Unselect>();
        }

        /// <summary>
        /// With <paramref name="addComponent"/>: fills <paramref name="obj"/> with the object's T, adding one when
        /// missing. Without: fills it with the object's T when empty, and destroys the component so found or given
        /// (the reference is kept).
        /// </summary>
        public static void EnsureComponent<T>(bool addComponent, SceneObject go, ref T? obj) where T : Component, new()
        {
            if (addComponent)
            {
                if (!obj.IsLive()) obj = go.GetComponent<T>() ?? go.AddComponent<T>();
                return;
            }
            if (!obj.IsLive()) obj = go.GetComponent<T>();
            if (obj != null) EditorActions.DestroyImmidiate(obj);
        }
    }
}
