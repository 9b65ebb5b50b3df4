/// <summary>A target that commands may be aimed at.</summary>
public interface ICommandAssignable
{
    List<string> ApplicableCommands { get; }
}
