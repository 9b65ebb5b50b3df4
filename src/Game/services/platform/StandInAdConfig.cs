/// <summary>How the advert SDK stand-in answers one format; tuned by the fill script and the dev hooks.</summary>
public sealed class StandInAdConfig
{
    /// <summary>Loads fill; otherwise they answer "No fill", as a network with nothing to show.</summary>
    public bool fill;
    /// <summary>Real seconds from a load to its answer.</summary>
    public double answerAfter = 0.5;
    /// <summary>The next loads that fail, whatever the fill.</summary>
    public int failLoads;
    /// <summary>Real seconds the placeholder runs; a rewarded one pays at the end.</summary>
    public double length = 5;
    /// <summary>Real seconds before the close cross shows.</summary>
    public double closeAfter = 3;
    public StandInAdOutcome outcome = StandInAdOutcome.Person;
    /// <summary>What one impression earns, in US dollars.</summary>
    public double revenue = 0.004;
}
