/// <summary>A target that commands may point at.</summary>
public interface ICommandAssignable
{
    List<string> ApplicableCommands { get; }
}
