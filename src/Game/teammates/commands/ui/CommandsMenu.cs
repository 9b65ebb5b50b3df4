/*
 * Runs a two-step choice over one set of pooled lines: first a command, then, if that command
 * needs an executer and does not pick its own, one of the executers able to run it. Lines report
 * only their index, and OnSelect reads it against the list that the current mode stands for. Close
 * returns the menu to the first step.
 */
using Engine;

/// <summary>A plain list of commands, then of the teammates that take the one chosen.</summary>
public class CommandsMenu : Behaviour
{
    public enum Mode
    {
        SelectCommand = 0,
        SelectExeccuter = 1,
    }

    public CommandsMenuLine? linePrefab;
    public List<CommandsMenuLine> lines = new();
    [NonSerializedField] public List<Command> commandsList = new();
    [NonSerializedField] public List<ICommandExecuter> executersList = new();
    [NonSerializedField] public Command? selectedCommand;
    public Mode mode = Mode.SelectCommand;

    public void UpdateMenuList(List<Command> list)
    {
        commandsList = list;
        HideLines();
        // The line keeps the position in this list, which OnSelect uses to find the command again,
        // so the order must not change while the lines are shown.
        for (int i = 0; i < list.Count; i++) GetLine().Set(list[i].commandTitle, i);
    }

    public void UpdateExecutersList(List<ICommandExecuter> list)
    {
        executersList = list;
        HideLines();
        for (int i = 0; i < list.Count; i++) GetLine().Set(list[i].id, i);
    }

    void HideLines()
    {
        foreach (var line in lines) line.gameObject.SetActive(false);
    }

    public CommandsMenuLine GetLine()
    {
        // Takes the first hidden line before making a new one. Going from 5 entries to 3 reuses
        // three lines and leaves two hidden.
        foreach (var line in lines)
            if (!line.gameObject.activeSelf)
            {
                line.gameObject.SetActive(true);
                return line;
            }
        if (linePrefab == null) throw new InvalidOperationException("The command list has no line template");
        var made = Instantiate(linePrefab, linePrefab.transform.parent);
        made.transform.localScale = linePrefab.transform.localScale;
        made.gameObject.SetActive(true);
        lines.Add(made);
        // Hooked once, when the line is made, so reusing it does not add a second handler.
        made.onSelect += OnSelect;
        return made;
    }

    public void OnSelect(int ind)
    {
        EngineLog.Log("Select " + ind + " " + mode, this);
        ICommandExecuter? executer = null;
        if (mode == Mode.SelectExeccuter)
        {
            // An index out of range leaves the executer null: nothing is issued, but the menu
            // still closes. In command mode such an index returns with the menu left open.
            if (ind >= 0 && ind < executersList.Count) executer = executersList[ind];
        }
        else
        {
            if (ind < 0 || ind >= commandsList.Count) return;
            selectedCommand = commandsList[ind];
            if (selectedCommand.requireExecuter && !selectedCommand.autoExecuter)
            {
                UpdateExecutersList(CommandsManager.Instance?.GetCommandExecuters(selectedCommand.commandID) ?? new());
                // The mode changes together with the lines, so the next index is read as an
                // executer.
                mode = Mode.SelectExeccuter;
                return;
            }
        }
        // The chosen command itself goes out, not a copy.
        if (selectedCommand != null && executer != null) CommandsManager.Instance?.ExecuteCommand(selectedCommand, executer);
        Close();
    }

    public void Close()
    {
        // Refilled with commands, and the mode reset with it, so that the menu starts at the first
        // step when it is next activated.
        UpdateMenuList(commandsList);
        mode = Mode.SelectCommand;
        gameObject.SetActive(false);
    }
}
