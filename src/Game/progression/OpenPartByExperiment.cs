/// <summary>Tells that a part is unlocked by finishing an experiment.</summary>
public sealed class OpenPartByExperiment : OpenNewPartMenu
{
    protected override string HowKey => "ui/unlock_by_experiment";
    protected override string HowFallback => "Finish an experiment to unlock";
}
