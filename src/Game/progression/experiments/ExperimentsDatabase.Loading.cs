using Engine;

// The shipped experiments: the list asset, each experiment asset, and the names they give resolved into objects.
public sealed partial class ExperimentsDatabase
{
    List<Experiment> LoadShipped()
    {
        var result = new List<Experiment>();
        var list = Resources.Load<ExperimentsList>(ExperimentsList.ResourcePath);
        if (list == null)
        {
            EngineLog.LogError("The experiment list \"" + ExperimentsList.ResourcePath + "\" is missing; there are no experiments", this);
            return result;
        }
        var loaded = new List<Experiment>();
        foreach (var name in list.experiments)
        {
            var e = Resources.Load<Experiment>("Experiments/" + name);
            if (e == null) EngineLog.LogError("Experiment \"" + name + "\" is left out: its asset is missing", this);
            else loaded.Add(e);
        }
        return Resolve(loaded, BuildingManager.Instance, ItemStatus.Instance?.itemsDatabase);
    }

    /// <summary>
    /// Resolves zones, shop dependencies and prerequisites by name; an experiment naming one that is missing is
    /// left out with a line naming it, and so are the experiments that need a left-out one.
    /// </summary>
    public static List<Experiment> Resolve(List<Experiment> loaded, BuildingManager? parts, ShopItemsDatabase? shop)
    {
        var kept = new List<Experiment>();
        foreach (var e in loaded)
        {
            e.dependencies.Clear();
            e.requiredExperiments.Clear();
            if (e.underDevelopment) { kept.Add(e); continue; }
            var zonePart = parts?.GetBuildingPartByIdentifier(e.zonePart);
            e.zone = zonePart != null ? zonePart.GetComponent<ExperimentZone>() : null;
            if (e.zone == null) { LeaveOut(e, "its zone \"" + e.zonePart + "\" is not a zone part of the catalogue"); continue; }
            string? missing = null;
            foreach (var id in e.dependencyIds)
            {
                var item = shop?.items.Find(i => i.id == id);
                if (item == null) { missing = "the shop item \"" + id + "\" does not exist"; break; }
                e.dependencies.Add(item);
            }
            if (missing != null) { LeaveOut(e, missing); continue; }
            kept.Add(e);
        }
        // Prerequisites last: a left-out experiment takes those that need it along.
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var e in kept.ToArray())
            {
                e.requiredExperiments.Clear();
                foreach (var name in e.requiredExperimentNames)
                {
                    var required = kept.Find(k => k.experimentName == name);
                    if (required == null)
                    {
                        LeaveOut(e, "its prerequisite \"" + name + "\" is not among the experiments");
                        kept.Remove(e);
                        changed = true;
                        break;
                    }
                    e.requiredExperiments.Add(required);
                }
            }
        }
        kept.Sort((a, b) => a.id.CompareTo(b.id));
        return kept;
    }

    static void LeaveOut(Experiment e, string why) => EngineLog.LogError("Experiment \"" + e.experimentName + "\" is left out: " + why);
}
