namespace Engine.Animation.IK;

/// <summary>Something a body takes hold of (a seat, a handle): its <see cref="InteractionTarget"/>s, one per effector, on it or below it.</summary>
public sealed class InteractionObject : Behaviour
{
    readonly List<InteractionTarget> scratch = new();

    /// <summary>The grip for that effector, or none.</summary>
    public Transform? GetTarget(FullBodyEffector effector)
    {
        gameObject.GetComponentsInChildren(false, scratch);
        Transform? found = null;
        foreach (var t in scratch)
            if (t.effectorType == effector && t.isActiveAndEnabled) { found = t.transform; break; }
        scratch.Clear();
        return found;
    }
}
