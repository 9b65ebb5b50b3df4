/// <summary>
/// The command templates a command registry starts with: every id the code issues, and the follow and dance ids the
/// movement and the team panel use, and the chill zones' ids. World-target commands carry a short analytics id; "Run" and "Walk" send their own.
/// </summary>
public static class CommandTemplates
{
    public static List<Command> Standard() => new()
    {
        Make("MoveToPoint", "Go to point", "move_to_point", resetable: true),
        Make("Patrol", "Patrol", "patrol", resetable: true),
        Make("Use", "Use", "use", resetable: true, breakable: true),
        Make("Take", "Take", "take", breakable: true),
        Make("Sleep", "Sleep", "sleep", resetable: true),
        Make("Follow", "Follow me", "", breakable: true),
        Make("Dance", "Dance", "", breakable: true),
        Make("RandomWalk", "Walk around", ""),
        Make("Run", "Run", ""),
        Make("Walk", "Walk", ""),
        Make("UseInHands", "Use in hands", ""),
        Make("Drop", "Drop", ""),
        // Issued by the chill zones to idle teammates; the behaviour turns the state line to "chilling" once posed.
        Make("ChillSofa", "Chill on the sofa", "", actionLoc: TB_ChillZoneBehaviour.GoToChillStateKey),
        Make("ChillArcade", "Play at the arcade", "", actionLoc: TB_ChillZoneBehaviour.GoToChillStateKey),
        Make("ChillLaptop", "Sit at a laptop", "", actionLoc: TB_ChillZoneBehaviour.GoToChillStateKey),
    };

    static Command Make(string id, string title, string analyticsID, bool resetable = false, bool breakable = false, string? actionLoc = null) => new()
    {
        commandID = id,
        commandTitle = title,
        analyticsID = analyticsID,
        resetable = resetable,
        breakable = breakable,
        // What the team panel says the teammate is doing while this command is current.
        actionLoc = actionLoc ?? "ui/assistant_state_" + (id == "MoveToPoint" ? "move_to_point" : id.ToLowerInvariant()),
    };
}
