/*
 * Holds the experiments in memory and writes progress through to Prefs as it happens. Initialize
 * fills the list, subscribes to the finish event and then rebuilds doneExperiments by looking
 * stored names up in that list, so the list has to be filled first. Completion is stored as a
 * count plus one name per index, rewards as two counters per experiment name that are read from
 * Prefs on each query. Progress is tied to experimentName, so renaming an experiment detaches what
 * was stored for it.
 */
using System.Globalization;
using Engine;
using Keldra.Core;

/// <summary>
/// Every experiment, which were done and how many rewards each has paid; the done list and the counters live in
/// the preferences, so they outlast restarts.
/// </summary>
public sealed partial class ExperimentsDatabase : AbstractSingleton<ExperimentsDatabase>
{
    public const string DoneNumKey = "DoneExperimentsNum";
    /// <summary>
    /// A key prefix: the zero-based position is appended, so the third done experiment is stored
    /// under "DoneExperiments2".
    /// </summary>
    public const string DoneKey = "DoneExperiments";
    public const string ExtraRewardsKey = "ExtraRewards";
    public const string ClaimedKey = "NumClaimedRewards";
    /// <summary>No game has more done experiments than this; a larger stored count is a damaged file.</summary>
    public const int MaxDoneCount = 10_000;

    public List<Experiment> experiments = new();
    public List<Experiment?> doneExperiments = new();
    public event Action? OnRewardClaimed;
    public string experimentsCSV = "";
    public BuildingManager? partsManager;
    public static bool cheatUnlockAll;

    static ExperimentsDatabase() => Runtime.RegisterReset(static () => cheatUnlockAll = false);

    protected override void Initialize()
    {
        base.Initialize();
        // Only an empty list is filled, so experiments set beforehand are kept.
        if (experiments.Count == 0) experiments.AddRange(LoadShipped());
        EventsManager<GameActions>.AddListener<Experiment>(GameActions.ExperimentFinished, OnExperimentFinished);
        LoadDoneExperiments();
    }

    protected override void OnDestroy() => EventsManager<GameActions>.RemoveListener<Experiment>(GameActions.ExperimentFinished, OnExperimentFinished);

    void LoadDoneExperiments()
    {
        doneExperiments.Clear();
        int n = Prefs.GetInt(DoneNumKey, 0);
        if (n < 0 || n > MaxDoneCount)
        {
            int clamped = Math.Clamp(n, 0, MaxDoneCount);
            EngineLog.LogWarning($"\"{DoneNumKey}\" is {n}, outside 0..{MaxDoneCount}: read as {clamped}", this);
            n = clamped;
        }
        // An unknown name keeps its place as an empty entry, so positions stay equal to the stored indexes.
        for (int i = 0; i < n; i++) doneExperiments.Add(GetExperiment(Prefs.GetString(DoneKey + Index(i), "")));
    }

    static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Exact, case-sensitive match; the first of two equal names wins and an unknown name gives
    /// null.
    /// </summary>
    public Experiment? GetExperiment(string name)
    {
        foreach (var e in experiments)
            if (string.Equals(e.experimentName, name, StringComparison.Ordinal)) return e;
        return null;
    }

    public bool IsExperimentDone(Experiment experiment) => doneExperiments.Contains(experiment);

    /// <summary>
    /// The gaps are dropped here, so positions in this copy need not match the stored indexes.
    /// </summary>
    public List<Experiment> GetDoneExperiments()
    {
        var list = new List<Experiment>();
        foreach (var e in doneExperiments) if (e != null) list.Add(e);
        return list;
    }

    /// <summary>
    /// The asset's own number plus the stored extras: numRewards 3 with 2 extras gives 5.
    /// </summary>
    public int TotalRewards(Experiment experiment) => experiment.numRewards + Prefs.GetInt(ExtraRewardsKey + experiment.experimentName, 0);

    public int NumClaimedRewards(Experiment experiment) => Prefs.GetInt(ClaimedKey + experiment.experimentName, 0);

    /// <summary>
    /// Falls below zero once a Hard experiment is claimed past its total: 3 in total and 4 claimed
    /// gives -1.
    /// </summary>
    public int NumAvailableRewards(Experiment experiment) => TotalRewards(experiment) - NumClaimedRewards(experiment);

    /// <summary>Hard experiments always pay.</summary>
    public bool CanClaimReward(Experiment experiment)
        => NumClaimedRewards(experiment) < TotalRewards(experiment) || experiment.startType == Experiment.StartType.Hard;

    public void RewardClaimed(Experiment experiment)
    {
        EngineLog.LogError("Reward claimed " + experiment, this);
        // Stored before the event is raised, so listeners already read the new count.
        // CanClaimReward is not consulted here; that is up to the caller.
        Prefs.SetInt(ClaimedKey + experiment.experimentName, NumClaimedRewards(experiment) + 1);
        OnRewardClaimed?.Invoke();
    }

    public void AddNumRewards(Experiment experiment, int add)
        => Prefs.SetInt(ExtraRewardsKey + experiment.experimentName, Prefs.GetInt(ExtraRewardsKey + experiment.experimentName, 0) + add);

    public void OnExperimentFinished(Experiment experiment)
    {
        // A repeated finish is ignored, which keeps each name stored once.
        if (experiment == null || doneExperiments.Contains(experiment)) return;
        doneExperiments.Add(experiment);
        // Count includes the empty entries: with three stored names, one of them unknown, the new
        // name goes to index 3 and the unknown one stays stored.
        Prefs.SetInt(DoneNumKey, doneExperiments.Count);
        Prefs.SetString(DoneKey + Index(doneExperiments.Count - 1), experiment.experimentName);
    }
}
