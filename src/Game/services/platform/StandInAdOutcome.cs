/// <summary>How the stand-in's placeholder advert ends.</summary>
public enum StandInAdOutcome
{
    /// <summary>It waits for a person to press the cross.</summary>
    Person,
    /// <summary>It runs to its end and closes itself.</summary>
    Watch,
    /// <summary>It closes itself as soon as the cross would show.</summary>
    Close,
    /// <summary>It fails to display.</summary>
    Fail,
}
