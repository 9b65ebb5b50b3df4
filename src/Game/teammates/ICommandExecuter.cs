/// <summary>Whoever carries out commands.</summary>
public interface ICommandExecuter
{
    /// <summary>Takes an issued command.</summary>
    void ExecuteCommand(Command command, bool queue);

    /// <summary>Drops the current command.</summary>
    void Stop();

    string id { get; }
    Command? currentCommand { get; }
    bool CommandState(string commandID);
}
