/// <summary>Whoever carries out commands.</summary>
public interface ICommandExecuter
{
    object? currentCommand { get; }
    bool CommandState(string commandID);
}
