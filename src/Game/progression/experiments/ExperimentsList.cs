using Engine;

/// <summary>The names of the experiment assets under "Experiments/", in the order the database lists them.</summary>
public sealed class ExperimentsList : DataAsset
{
    public const string ResourcePath = "Experiments/ExperimentsDatabase";

    public List<string> experiments = new();
}
