/*
 * Forwards the command interface to the teammate in its field and keeps no command state of its
 * own; without a teammate, commands and stops do nothing and queries answer null, false or 0.
 */
using Engine;
using Engine.UI;

/// <summary>Sits on the parts of a teammate's body so that whatever hits a part finds its teammate.</summary>
public class TeammateProvider : Behaviour, ICommandExecuter
{
    public Teammate? teammate;

    public void ExecuteCommand(Command command, bool queue) => teammate?.ExecuteCommand(command, queue);

    public void Stop()
    {
        if (teammate != null) teammate.Stop();
    }

    /// <summary>
    /// Null without a teammate, despite the non-nullable type; the same holds for the two strings
    /// below.
    /// </summary>
    public List<string> ApplicableCommands => teammate != null ? teammate.ApplicableCommands : null!;
    public string id => teammate != null ? teammate.id : null!;
    public string localizedName => teammate != null ? teammate.localizedName : null!;
    public Sprite? icon => teammate != null ? teammate.icon : null;
    public Command? currentCommand => teammate != null ? teammate.currentCommand : null;
    public bool CommandState(string commandID) => teammate != null && teammate.CommandState(commandID);
    public int openAtLevel => teammate != null ? teammate.openAtLevel : 0;

    /// <summary>
    /// Handlers attach directly to the teammate held at that moment, so one added while the field
    /// is null is dropped, not kept for later.
    /// </summary>
    public event Action? onChanged
    {
        add { if (teammate != null) teammate.onChanged += value; }
        remove { if (teammate != null) teammate.onChanged -= value; }
    }
}
