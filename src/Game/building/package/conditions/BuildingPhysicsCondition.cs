namespace Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>The part's support check. For now it only reports whether the part has been released to fall.</summary>
[BuildingCondition("Building Physics Condition", "", 3)]
public class BuildingPhysicsCondition : BuildingCondition
{
    /// <summary>Set once the part has been released.</summary>
    public bool IsFalling { get; set; }
}
