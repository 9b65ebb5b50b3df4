/*
 * Keeps the set of body pairs whose joints switch off their mutual collisions, and carries joint
 * breaks through a step. Joints are called before and after the step; those that break are
 * released at once but queued, and DispatchJointBreaks later tells the handlers and destroys them.
 */
namespace Engine;

public sealed partial class PhysicsScene
{
    internal readonly HashSet<long> jointedPairs = new(PairKeyComparer.Instance);
    readonly List<Joint> brokenJoints = new();
    // Bodies with jointedWithoutCollision set, to clear them again.
    readonly List<Rigidbody> jointedBodies = new();

    void MarkJointed(Rigidbody rb)
    {
        if (rb.jointedWithoutCollision) return;
        rb.jointedWithoutCollision = true;
        jointedBodies.Add(rb);
    }

    static long BodyKey(object a, object b)
    {
        // Sorting the two hashes makes the key the same either way round: 7 and 3 or 3 and 7 both
        // put 3 in the high half. The uint cast stops a negative low half from overwriting the
        // high one.
        int x = a.GetHashCode(), y = b.GetHashCode();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    internal bool AreJoinedWithoutCollision(Collider a, Collider b)
    {
        object? ka = (object?)a.body ?? null;
        object? kb = (object?)b.body ?? null;
        // A joint to the world never turns off collisions with static geometry.
        if (ka is null || kb is null) return false;
        return jointedPairs.Contains(BodyKey(ka, kb));
    }

    /// <summary>Rebuilds the set of body pairs whose joints turn off their mutual collisions.</summary>
    internal void OnJointCollisionChanged()
    {
        jointedPairs.Clear();
        // The old flags must be cleared before the list that remembers them, or bodies no longer
        // jointed would stay marked.
        foreach (var rb in jointedBodies) rb.jointedWithoutCollision = false;
        jointedBodies.Clear();
        foreach (var j in joints)
        {
            if (j.enableCollision || j.body is null || j.connectedBody is not { } cb || j.parts.Count == 0) continue;
            jointedPairs.Add(BodyKey(j.body, cb));
            MarkJointed(j.body);
            MarkJointed(cb);
        }
        filterVersion = -1; // drop contacts that are now filtered at the next step
    }

    void JointsBeforeStep(float dt)
    {
        for (int i = 0; i < joints.Count; i++) joints[i].BeforeStep(dt);
    }

    void CheckJointBreaks(float dt)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            j.AfterStep(dt);
            if (j.CheckBreak(dt)) brokenJoints.Add(j);
        }
        foreach (var j in brokenJoints) j.Release();
    }

    void DispatchJointBreaks()
    {
        if (brokenJoints.Count == 0) return;
        var handlers = new List<IJointBreakHandler>();
        foreach (var j in brokenJoints)
        {
            // A handler called for an earlier joint may have destroyed this one.
            if (!j) continue;
            j.gameObject.GetComponents(handlers);
            foreach (var h in handlers)
            {
                if (h is Behaviour b && !b.isActiveAndEnabled) continue;
                // An exception is logged per handler, so the remaining handlers and joints still
                // get their turn.
                try { h.OnJointBreak(j.brokenWith); }
                catch (Exception e) { EngineLog.LogException(e, h as EngineObject); }
            }
            if (j) EngineObject.DestroyImmediate(j);
        }
        brokenJoints.Clear();
    }
}
