using Engine;

/// <summary>A chill spot as the manager and the developer page see it: its name, the command it issues and its data.</summary>
public class ChillPoint : Behaviour
{
    public string devConsoleName = "";
    /// <summary>The command id; a chill-zone behaviour on the teammates carries the same id.</summary>
    public string command = "";
    public ChillPointData? data;

    public string DevConsoleName => devConsoleName;
    public ChillPointData? Data => data;

    /// <summary>Issues the spot's command with its data; the teammate's behaviour does the rest.</summary>
    public void Use(ICommandExecuter teammate)
        => CommandsManager.Instance?.ExecuteCommand<ChillPointData?>(command, teammate, null, data, null);
}
