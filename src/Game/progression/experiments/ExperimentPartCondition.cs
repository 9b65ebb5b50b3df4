using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using Trellmark.Features.Runtime.Buildings.Socket;

/// <summary>Lets a part be placed only close to one point (or to where a socket would put it): the tutorial's marked spot.</summary>
public class ExperimentPartCondition : BuildingCondition
{
    public const string RefusalKey = "ui/warning_build_error_7";

    public Vector3 point;
    public BuildingSocket? socket;
    public bool log;

    public override bool CheckPlacingCondition(out string reason)
    {
        var position = transform.position;
        float d = Vector3.Distance(position, point);
        var part = GetBuildingPart;
        if (socket != null && part != null) d = Vector3.Distance(position, socket.GetPositionInSocket(part));
        if (log) EngineLog.LogError("Dist " + d + " | " + point + " | " + socket, this);
        reason = RefusalKey;
        return d < 0.25f;
    }
}
