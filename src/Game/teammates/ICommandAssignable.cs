/// <summary>A target teammates can be commanded to act on.</summary>
public interface ICommandAssignable
{
    /// <summary>The command ids the target accepts.</summary>
    List<string> ApplicableCommands { get; }
}
