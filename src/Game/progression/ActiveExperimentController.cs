using Keldra.Core;

/// <summary>The running experiment, in its least form: nothing starts one yet, so it stays none.</summary>
public class ActiveExperimentController : AbstractSingleton<ActiveExperimentController>
{
    public Experiment? currentExperiment;
}
