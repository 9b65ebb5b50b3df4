using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>
/// Marks a part of an experiment under construction, in its least form: the live markers and the announcement
/// that one goes. The experiments fill in what the mark does.
/// </summary>
public class ExperimentPart : BuildingCondition
{
    static readonly List<ExperimentPart> s_Parts = new();

    static ExperimentPart() => Runtime.RegisterReset(s_Parts.Clear);

    /// <summary>The markers that exist now.</summary>
    public static List<ExperimentPart> Parts => s_Parts;

    /// <summary>Raised when the marker is destroyed.</summary>
    public EngineEvent onDestroy = new();

    protected override void Awake()
    {
        if (!s_Parts.Contains(this)) s_Parts.Add(this);
    }

    protected override void OnDestroy()
    {
        s_Parts.Remove(this);
        onDestroy.Invoke();
    }
}
