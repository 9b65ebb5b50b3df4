using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>Developer hooks for scripted runs of the reactions: throw an object at a teammate, switch a device on.</summary>
public static class ReactionDevCommands
{
    public static void Register()
    {
        DevCommands.Register("throw", Throw);
        DevCommands.Register("activate", Activate);
    }

    // Far beyond anything thrown in the level; larger numbers only put bodies where the physics can't follow.
    public const float MaxThrowDistance = 100f;
    public const float MaxThrowSpeed = 100f;

    // dev throw OBJECT INDEX DISTANCE SPEED: DISTANCE m ahead of the teammate, 1 m up, flying at it (0: at rest).
    static string? Throw(IReadOnlyList<string> args)
    {
        if (args.Count != 4) return "expected OBJECT INDEX DISTANCE SPEED";
        if (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return $"index '{args[1]}' is not a whole number";
        if (!TryNumber(args[2], out float distance)) return $"distance '{args[2]}' is not a number";
        if (distance is < 0f or > MaxThrowDistance) return $"distance '{args[2]}' is out of range (0 to {MaxThrowDistance} m)";
        if (!TryNumber(args[3], out float speed)) return $"speed '{args[3]}' is not a number";
        if (speed is < 0f or > MaxThrowSpeed) return $"speed '{args[3]}' is out of range (0 to {MaxThrowSpeed} m/s)";
        var roster = TeammateController.Instance;
        if (roster == null) return "no teammate roster in this scene";
        if (!roster.IsValidId(index, out var teammate) || teammate == null) return $"no teammate at index {index}";
        var target = GameObject.Find(args[0]);
        if (target == null) return $"no scene object named '{args[0]}'";
        var forward = teammate.transform.forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var at = teammate.transform.position + forward * distance + Vector3.UnitY;
        target.transform.position = at;
        var body = target.GetComponent<Rigidbody>();
        if (body == null) return null;
        body.position = at;
        body.angularVelocity = Vector3.Zero;
        body.velocity = -forward * speed;
        body.WakeUp();
        return null;
    }

    // dev activate OBJECT: the first live object of that name with a switch.
    static string? Activate(IReadOnlyList<string> args)
    {
        if (args.Count != 1) return "expected OBJECT";
        foreach (var candidate in EngineObject.FindObjectsByType<Transform>())
        {
            if (candidate.name != args[0] || !EngineObject.IsAlive(candidate)) continue;
            if (candidate.GetComponent<IActivatable>() is not { } activatable) continue;
            activatable.Activate();
            return null;
        }
        return $"no scene object named '{args[0]}' with a switch";
    }

    static bool TryNumber(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
