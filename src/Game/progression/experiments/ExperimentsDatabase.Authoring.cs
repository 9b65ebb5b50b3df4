/*
 * ParseDatabase reads tab-separated rows and writes them into experiments that already exist,
 * finding each by a loose name match; it creates none. CalculateExperimentsWeight is a separate
 * pass that derives each experiment's weight from its zone's steps and the catalogue parts that
 * fit them.
 */
using System.Globalization;
using Engine;

// The designers' tools: the design table import and the capacity each experiment needs. The game never calls them.
public sealed partial class ExperimentsDatabase
{
    public void ParseDatabase()
    {
        var lines = experimentsCSV.Split('\n');
        Experiment? previous = null;
        // Row 0 is the header. Ids follow the row position, so row 1 gives id 0, and a row that is
        // blank or matches no experiment leaves a gap in the ids.
        for (int n = 1; n < lines.Length; n++)
        {
            var columns = lines[n].TrimEnd('\r').Split('\t');
            if (columns.Length == 0 || string.IsNullOrWhiteSpace(columns[0])) continue;
            var e = FindExperiment(columns[0]);
            if (e == null) continue;
            e.id = n - 1;
            e.experimentName = Column(columns, 1);
            // Both lists are refilled by appending, so they are emptied first or a repeated import
            // would double them. Number fields differ: a cell that doesn't parse keeps the old
            // value.
            e.extraLimits.Clear();
            e.requiredExperiments.Clear();
            e.startType = GetStartType(Column(columns, 4));
            // Column 6 is read only when column 5 holds no whole number; if neither does, the
            // start price stays as it was.
            if (Whole(Column(columns, 5), out var price) || Whole(Column(columns, 6), out price)) e.startPrice = price;
            if (Whole(Column(columns, 7), out var soft)) e.rewardSoft = soft;
            if (Whole(Column(columns, 8), out var exp)) e.rewardExp = exp;
            if (Whole(Column(columns, 9), out var level)) e.requiredLevel = level;
            if (Whole(Column(columns, 10), out var rewards)) e.numRewards = rewards;
            // "5, 10" adds 5 and 10; an empty cell splits into one empty piece, which fails to
            // parse and adds nothing.
            foreach (var limit in Column(columns, 11).Replace(" ", "").Split(','))
                if (Whole(limit, out var l)) e.extraLimits.Add(l);
            // The prerequisite is the last row that matched an experiment, not necessarily the row
            // directly above, so row order in the table matters.
            if (Whole(Column(columns, 17), out var follows) && follows >= 2 && previous != null) e.requiredExperiments.Add(previous);
            previous = e;
        }
    }

    static string Column(string[] columns, int i) => i < columns.Length ? columns[i] : "";

    static bool Whole(string text, out int value) => int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Case is ignored and the first "experiment" is cut from the asset name, so "ExperimentSofa"
    /// is compared as "sofa". The first hit in list order wins, and a short key such as "so" is
    /// enough to match it.
    /// </summary>
    public Experiment? FindExperiment(string key)
    {
        key = key.ToLowerInvariant();
        foreach (var e in experiments)
        {
            var name = e.name.ToLowerInvariant();
            int at = name.IndexOf("experiment", StringComparison.Ordinal);
            if (at >= 0) name = name.Remove(at, "experiment".Length);
            if (name.StartsWith(key, StringComparison.Ordinal) || name.Contains(key, StringComparison.Ordinal)) return e;
        }
        return null;
    }

    public static Experiment.StartType GetStartType(string text)
    {
        switch (text.ToLowerInvariant())
        {
            case "бесплатно": return Experiment.StartType.Free;
            case "софт валюта": return Experiment.StartType.Soft;
            case "хард валюта": return Experiment.StartType.Hard;
            case "ревард": return Experiment.StartType.Reward;
            // An unknown or empty cell is logged and counts as free, so the import goes on.
            default:
                EngineLog.LogError("Not found " + text);
                return Experiment.StartType.Free;
        }
    }

    public void CalculateExperimentsWeight()
    {
        var parts = new List<BuildingPart>();
        if (partsManager != null) foreach (var p in partsManager.m_BuildingPartReferences) if (p != null) parts.Add(p);
        foreach (var e in experiments) e.weight = CalculateWeight(e, parts);
    }

    /// <summary>
    /// Sums, over the steps, the scene weight of the first fitting part times the number of slots:
    /// weight 3 in 4 slots adds 12. A step that no part fits adds nothing.
    /// </summary>
    public static int CalculateWeight(Experiment experiment, List<BuildingPart> parts)
    {
        int weight = 0;
        if (experiment.zone == null) return 0;
        foreach (var step in experiment.zone.steps)
        {
            var fitting = GetPartsByFilter(parts, step.filters);
            if (fitting.Count > 0) weight += fitting[0].m_GeneralSettings.m_SceneWeight * step.slots.Count;
        }
        return weight;
    }

    public static List<BuildingPart> GetPartsByFilter(List<BuildingPart> parts, List<string> filters)
    {
        var result = new List<BuildingPart>();
        // Catalogue order is kept, which decides the part CalculateWeight takes; the break lists a
        // part once even if several of its tags match.
        foreach (var part in parts)
            foreach (var tag in part.m_GeneralSettings.m_Tags)
                if (filters.Contains(tag)) { result.Add(part); break; }
        return result;
    }
}
