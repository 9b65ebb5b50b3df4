namespace Engine.Animation.IK;

/// <summary>
/// Moves <see cref="FullBodyIK"/> effectors onto the grips of <see cref="InteractionObject"/>s: a started interaction
/// blends its effector onto the grip over <see cref="fadeInTime"/> and holds it there (paused) until
/// <see cref="ResumeAll"/> lets every held effector blend back to the animation over <see cref="fadeOutTime"/>.
/// </summary>
[DisallowMultiple]
public sealed class InteractionSystem : Behaviour
{
    enum Phase { None, FadingIn, Paused, FadingOut }

    public FullBodyIK? ik;
    public float fadeInTime = 0.3f;
    public float fadeOutTime = 0.3f;

    readonly Phase[] phases = new Phase[4];
    readonly float[] weights = new float[4];
    readonly InteractionObject?[] objects = new InteractionObject?[4];
    readonly Transform?[] targets = new Transform?[4];

    protected override void Awake() => ik ??= GetComponent<FullBodyIK>() ?? GetComponentInChildren<FullBodyIK>() ?? GetComponentInParent<FullBodyIK>();

    /// <summary>
    /// Starts gripping <paramref name="interactionObject"/> with <paramref name="effector"/>. An effector already in an
    /// interaction keeps it unless <paramref name="interrupt"/>; false when nothing was started (no grip for that effector).
    /// </summary>
    public bool StartInteraction(FullBodyEffector effector, InteractionObject interactionObject, bool interrupt)
    {
        int i = (int)effector;
        if (interactionObject is null || !interactionObject) return false;
        if (phases[i] != Phase.None && !interrupt) return false;
        if (interactionObject.GetTarget(effector) is not { } grip) return false;
        objects[i] = interactionObject;
        targets[i] = grip;
        phases[i] = weights[i] >= 1f ? Phase.Paused : Phase.FadingIn;
        return true;
    }

    /// <summary>Lets every effector that holds or is reaching for a grip blend back to the animation; false when none did.</summary>
    public bool ResumeAll()
    {
        bool any = false;
        for (int i = 0; i < 4; i++)
            if (phases[i] is Phase.FadingIn or Phase.Paused) { phases[i] = Phase.FadingOut; any = true; }
        return any;
    }

    public bool IsInInteraction(FullBodyEffector effector) => phases[(int)effector] is Phase.FadingIn or Phase.Paused;

    /// <summary>Holding its grip at full weight.</summary>
    public bool IsPaused(FullBodyEffector effector) => phases[(int)effector] == Phase.Paused;

    public float GetWeight(FullBodyEffector effector) => weights[(int)effector];

    public InteractionObject? GetInteractionObject(FullBodyEffector effector) => IsInInteraction(effector) ? objects[(int)effector] : null;

    // Before the solvers, which run after the late updates.
    protected override void LateUpdate()
    {
        if (ik is not { } solver) return;
        float dt = Time.deltaTime;
        for (int i = 0; i < 4; i++)
        {
            var phase = phases[i];
            if (phase == Phase.None) continue;
            if (targets[i] is not { } grip || !grip) phase = Phase.FadingOut;
            switch (phase)
            {
                case Phase.FadingIn:
                    weights[i] = fadeInTime > 0f ? Math.Min(1f, weights[i] + dt / fadeInTime) : 1f;
                    if (weights[i] >= 1f) phase = Phase.Paused;
                    break;
                case Phase.FadingOut:
                    weights[i] = fadeOutTime > 0f ? Math.Max(0f, weights[i] - dt / fadeOutTime) : 0f;
                    if (weights[i] <= 0f) phase = Phase.None;
                    break;
            }
            phases[i] = phase;
            var e = solver.GetEffector((FullBodyEffector)i);
            if (phase == Phase.None)
            {
                e.target = null;
                e.positionWeight = e.rotationWeight = 0f;
                objects[i] = null;
                targets[i] = null;
                continue;
            }
            if (targets[i] is { } t && t) e.target = t;
            else if (e.target is not null)
            {
                // The grip is gone: let go from where the hand is.
                e.target = null;
                if (solver.GetEndBone((FullBodyEffector)i) is { } end) { e.position = end.position; e.rotation = end.rotation; }
            }
            e.positionWeight = e.rotationWeight = weights[i];
        }
    }
}
