namespace Ridgehaul.Platform;

/// <summary>
/// Hands a contact to the running behaviours of both sides: each collider's own object, and the
/// object of the body it belongs to when that is a parent. A body made of several colliders
/// enters a trigger once, with its first collider, and leaves it with its last.
/// </summary>
internal static class ContactDispatch
{
    public static void Trigger(Runtime runtime, Collider a, Collider b, bool entered)
    {
        Trigger(runtime, b, entered, a.Owner);
        if (BodyObjectOf(a) is { } aBody && FirstInOrLastOut(runtime, aBody, b, entered)) Trigger(runtime, b, entered, aBody);
        Trigger(runtime, a, entered, b.Owner);
        if (BodyObjectOf(b) is { } bBody && FirstInOrLastOut(runtime, bBody, a, entered)) Trigger(runtime, a, entered, bBody);
    }

    /// <summary>A trigger pair that ended without a callback (a side switched off): its overlap no longer counts.</summary>
    public static void ForgetTrigger(Runtime runtime, Collider a, Collider b)
    {
        if (BodyObjectOf(a) is { } aBody) FirstInOrLastOut(runtime, aBody, b, entered: false);
        if (BodyObjectOf(b) is { } bBody) FirstInOrLastOut(runtime, bBody, a, entered: false);
    }

    private static bool FirstInOrLastOut(Runtime runtime, SceneObject body, Collider other, bool entered)
    {
        var counts = runtime.BodyTriggerOverlaps;
        var key = (body, other);
        counts.TryGetValue(key, out int n);
        if (entered)
        {
            counts[key] = n + 1;
            return n == 0;
        }
        if (n <= 1)
        {
            counts.Remove(key);
            return n == 1;
        }
        counts[key] = n - 1;
        return false;
    }

    /// <summary><paramref name="onA"/> is what A's side sees (B is "the other"), and the reverse.</summary>
    public static void Collide(Runtime runtime, Collision onA, Collision onB)
    {
        CollideSide(runtime, onA);
        CollideSide(runtime, onB);
    }

    private static void CollideSide(Runtime runtime, Collision side)
    {
        var self = side.ThisCollider!;
        Collide(runtime, side, self.Owner);
        if (BodyObjectOf(self) is { } body) Collide(runtime, side, body);
    }

    private static SceneObject? BodyObjectOf(Collider c)
    {
        var body = c.AttachedBody?.Owner;
        return body != null && body != c.Owner ? body : null;
    }

    private static void Trigger(Runtime runtime, Collider other, bool entered, SceneObject target)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try
            {
                if (entered) b.RunTriggerEntered(other);
                else b.RunTriggerLeft(other);
            }
            catch (Exception ex) { runtime.BehaviourFailed(b, "trigger step", ex); }
        }
    }

    private static void Collide(Runtime runtime, Collision collision, SceneObject target)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try { b.RunCollision(collision); }
            catch (Exception ex) { runtime.BehaviourFailed(b, "collision step", ex); }
        }
    }
}
