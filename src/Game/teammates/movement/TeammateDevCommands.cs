using System.Globalization;
using Engine;

/// <summary>Developer hooks for scripted runs: issue a command to a roster teammate, switch the stuck lines.</summary>
public static class TeammateDevCommands
{
    public static void Register()
    {
        DevCommands.Register("command", Command);
        DevCommands.Register("logstuck", LogStuck);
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
        var assignable = target.GetComponent<ICommandAssignable>();
        return manager.ExecuteCommand(args[1], teammate, assignable, target.transform, null) ? null : $"command '{args[1]}' was not issued";
    }

    // dev logstuck on|off
    static string? LogStuck(IReadOnlyList<string> args)
    {
        if (args.Count != 1 || args[0] is not ("on" or "off")) return "expected on or off";
        MoveToPoint.logStuck = args[0] == "on";
        return null;
    }
}
