using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>
/// The mark of a part that belongs to the experiment being built (the zone, a ghost, a part placed in a slot): it
/// can be neither destroyed nor edited and its bodies stay off until the mark goes. <see cref="Parts"/> lists every
/// building part with an enabled mark; a mark on an object without a building part only marks.
/// </summary>
public class ExperimentPart : BuildingCondition
{
    static readonly List<BuildingPart> s_Parts = new();

    static ExperimentPart() => Runtime.RegisterReset(s_Parts.Clear);

    public static List<BuildingPart> Parts => s_Parts;

    public bool log;
    public ApplyPhysics? applyPhysics;
    /// <summary>Raised when the mark is destroyed.</summary>
    public EngineEvent onDestroy = new();
    public BuildingPhysicsCondition? physicsCondition;
    bool listening;

    public BuildingPart? preview { get; private set; }

    bool IsComplex => GetComponent<ComplexBuildingPart>() != null;

    protected override void OnEnable()
    {
        preview = GetComponent<BuildingPart>();
        if (preview == null) return;
        preview.AddCondition(this);
        physicsCondition = preview.TryGetPhysicsCondition;
        if (physicsCondition != null) physicsCondition.IsSleeping = true;
        if (IsComplex)
            foreach (var part in GetComponentsInChildren<BuildingPart>(true))
                if (part != preview) part.AddCondition(this);
        applyPhysics = GetComponent<ApplyPhysics>();
        // The physics start may come after the mark: it is switched off again each time.
        if (applyPhysics != null)
        {
            if (!listening) applyPhysics.onStart += OnPhysicsStarted;
            listening = true;
        }
        SwitchPhysics(false);
        if (!s_Parts.Contains(preview)) s_Parts.Add(preview);
    }

    protected override void OnDisable()
    {
        if (preview != null) s_Parts.Remove(preview);
        if (physicsCondition != null) physicsCondition.IsSleeping = false;
    }

    protected override void OnDestroy()
    {
        if (preview != null) s_Parts.Remove(preview);
        if (applyPhysics != null && listening) applyPhysics.onStart -= OnPhysicsStarted;
        listening = false;
        onDestroy.Invoke();
        if (preview != null)
        {
            preview.RemoveCondition(this);
            if (IsComplex)
                foreach (var part in GetComponentsInChildren<BuildingPart>(true)) part.RemoveCondition(this);
        }
        SwitchPhysics(true);
    }

    void OnPhysicsStarted(ApplyPhysics _) => SwitchPhysics(false);

    void SwitchPhysics(bool on)
    {
        if (preview == null) return;
        if (IsComplex)
        {
            foreach (var part in GetComponentsInChildren<BuildingPart>(true))
                if (on) part.EnableChildrenRigidbodies(); else part.DisableChildrenRigidbodies();
        }
        else if (on) preview.EnableChildrenRigidbodies();
        else preview.DisableChildrenRigidbodies();
    }

    public override bool CheckDestroyCondition()
    {
        if (log) EngineLog.Log("CheckDestroyCondition", this);
        return false;
    }

    public override bool CheckEditingCondition()
    {
        if (log) EngineLog.Log("CheckEditingCondition", this);
        return false;
    }
}
