using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Game.Tests;

/// <summary>Gives a part that has already collected its conditions one more, as if it had been authored on it.</summary>
internal static class PartConditions
{
    public static BuildingBasicsCondition Basics(GameObject go)
    {
        var condition = go.AddComponent<BuildingBasicsCondition>();
        var part = go.GetComponent<BuildingPart>();
        if (part != null && !part.Conditions.Contains(condition)) part.Conditions.Add(condition);
        return condition;
    }

    /// <summary>A condition that refuses placing with the given reason.</summary>
    public static RefusingCondition Refuse(GameObject go, string reason)
    {
        var condition = go.AddComponent<RefusingCondition>();
        condition.reason = reason;
        var part = go.GetComponent<BuildingPart>();
        if (part != null && !part.Conditions.Contains(condition)) part.Conditions.Add(condition);
        return condition;
    }
}

/// <summary>A condition that refuses placing with its own reason.</summary>
internal sealed class RefusingCondition : BuildingCondition
{
    public string reason = "";

    public override bool CheckPlacingCondition(out string reason)
    {
        reason = this.reason;
        return false;
    }
}
