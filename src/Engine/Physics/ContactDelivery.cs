namespace Glossworks.Engine;

/// <summary>The callbacks the contact trackers raise.</summary>
internal enum ContactEvent { ContactEnter, ContactStay, ContactExit, TriggerEnter, TriggerStay, TriggerExit }

/// <summary>
/// Hands a contact or trigger callback to the enabled, active components of a collider's object and, when
/// the collider sits below its body, of the body's object. Each call is guarded: an exception is logged
/// with the component and object, and the other components are still called.
/// </summary>
internal static class ContactDelivery
{
    /// <summary>Makes the call on one component, when it listens for it.</summary>
    public delegate void Call<TArgs>(Component component, ContactEvent kind, in TArgs args);

    public static void Deliver<TArgs>(SceneObject colliderObject, SceneObject? bodyObject, ContactEvent kind, in TArgs args,
        Call<TArgs> call, string logSuffix)
    {
        DeliverTo(colliderObject, kind, args, call, logSuffix);
        if (bodyObject != null && bodyObject != colliderObject) DeliverTo(bodyObject, kind, args, call, logSuffix);
    }

    /// <summary>Whether the collider's object or its body's object has a component listening for T.</summary>
    public static bool AnyListens<T>(SceneObject colliderObject, SceneObject? bodyObject) where T : class =>
        Has<T>(colliderObject) || (bodyObject != null && bodyObject != colliderObject && Has<T>(bodyObject));

    private static bool Has<T>(SceneObject o) where T : class
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T) return true;
        return false;
    }

    private static void DeliverTo<TArgs>(SceneObject o, ContactEvent kind, in TArgs args, Call<TArgs> call, string logSuffix)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (!component.IsActiveAndEnabled) continue;
            long probe = AllocationProbe.Begin();
            try
            {
                call(component, kind, args);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{component.GetType().Name} on '{o.Name}' ({kind}{logSuffix})");
            }
            AllocationProbe.End(component.GetType(), "contact", probe);
        }
    }
}
