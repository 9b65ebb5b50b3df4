/*
 * Scripted runs reach the scene's teammates through three named commands, each bound to a handler
 * that takes its arguments as strings. A handler checks argument count and form first, then looks
 * up the singletons and objects it needs, and acts last, so a refused call leaves the scene as it
 * was. It returns null when the action went through and otherwise a sentence telling why not.
 */
using System.Globalization;
using Engine;

/// <summary>Developer hooks for scripted runs: issue a command to a roster teammate, send one to a chill point, switch the stuck lines.</summary>
public static class TeammateDevCommands
{
    public static void Register()
    {
        DevCommands.Register("command", Command);
        DevCommands.Register("logstuck", LogStuck);
        DevCommands.Register("chill", Chill);
    }

    // dev chill TEAMMATE_INDEX POINT_INDEX
    static string? Chill(IReadOnlyList<string> args)
    {
        if (args.Count != 2) return "expected TEAMMATE_INDEX POINT_INDEX";
        // NumberStyles.None takes digits only, so "-1", "+1" and " 1" are refused here and the
        // index is never negative.
        if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return $"teammate index '{args[0]}' is not a whole number";
        if (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int point)) return $"point index '{args[1]}' is not a whole number";
        var roster = TeammateController.Instance;
        if (roster == null) return "no teammate roster in this scene";
        // The null test matters even for a valid id, because a teammate destroyed in play stays in
        // the roster's list.
        if (!roster.IsValidId(index, out var teammate) || teammate == null) return $"no teammate at index {index}";
        var manager = ChillZonesManager.Instance;
        if (manager == null) return "no chill zones manager in this scene";
        // The manager's own out-of-range line never reaches the log; a script should hear why nothing happened.
        if (point >= manager.chillPoints.Count) return $"no chill point at index {point} (there are {manager.chillPoints.Count})";
        // The point lies between 0 and Count - 1 here: parsing ruled out a sign and the check
        // above the upper end.
        manager.SetChillCommand(point, teammate);
        return null;
    }

    // dev command INDEX COMMAND_ID OBJECT
    static string? Command(IReadOnlyList<string> args)
    {
        if (args.Count != 3) return "expected INDEX COMMAND_ID OBJECT";
        if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return $"index '{args[0]}' is not a whole number";
        var roster = TeammateController.Instance;
        if (roster == null) return "no teammate roster in this scene";
        if (!roster.IsValidId(index, out var teammate) || teammate == null) return $"no teammate at index {index}";
        var manager = CommandsManager.Instance;
        if (manager == null) return "no command registry in this scene";
        var target = GameObject.Find(args[2]);
        if (target == null) return $"no scene object named '{args[2]}'";
        // An object without this component is not refused; the command is then issued with a null
        // assignable and the object's transform.
        var assignable = target.GetComponent<ICommandAssignable>();
        // The command id is not checked beforehand, so a false result from the manager is what
        // reports a command it did not issue.
        return manager.ExecuteCommand(args[1], teammate, assignable, target.transform, null) ? null : $"command '{args[1]}' was not issued";
    }

    // dev logstuck on|off
    static string? LogStuck(IReadOnlyList<string> args)
    {
        // The match is exact and case-sensitive, so "On" or "true" is refused instead of being
        // read as off.
        if (args.Count != 1 || args[0] is not ("on" or "off")) return "expected on or off";
        MoveToPoint.logStuck = args[0] == "on";
        return null;
    }
}
