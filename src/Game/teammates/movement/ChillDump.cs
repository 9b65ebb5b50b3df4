/*
 * Hooks a JSON snapshot of the scene's chill zones manager onto the after-run dump option.
 * Register hands Write to the dump registry, and Write saves to the given path whatever Build
 * gathers at that moment. Build only reads the manager, and without one it still yields a full
 * object, with "initialized" false and both lists empty.
 */
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>"--chill-dump FILE": after the last frame, the chill zones manager's state, its points and its idle timers.</summary>
public static class ChillDump
{
    public const string Option = "--chill-dump";

    /// <summary>Called by the executable before the launch options are read.</summary>
    public static void Register()
    {
        // The check lets Register be called again without registering the option twice.
        if (!AfterRunDumps.IsRegistered(Option)) AfterRunDumps.Register(Option, Write);
    }

    public static void Write(string path) => AppPaths.WriteAllTextAtomic(path, Build().ToString(Formatting.Indented));

    public static JObject Build()
    {
        var manager = EngineObject.FindFirstObjectByType<ChillZonesManager>();
        var points = new JArray();
        var timers = new JArray();
        if (manager != null)
        {
            foreach (var point in manager.chillPoints)
            {
                // The manager's list can hold missing entries until its Init drops them.
                if (point == null) continue;
                points.Add(new JObject
                {
                    ["name"] = point.devConsoleName,
                    ["path"] = SceneDump.PathOf(point.transform),
                    ["command"] = point.command,
                    ["busy"] = point.data != null && point.data.isBusy,
                });
            }
            foreach (var wandering in manager.TeammatesWanderings)
            {
                // The timers outlive DeactivateInit, so a dump taken during a load can show
                // "initialized" false beside filled lists.
                timers.Add(new JObject
                {
                    ["teammate"] = wandering.teammate != null ? wandering.teammate.id : null,
                    ["timer"] = Math.Round(wandering.wanderingTimer, 4),
                    ["time"] = Math.Round(wandering.wanderingTime, 4),
                });
            }
        }
        return new JObject { ["initialized"] = manager != null && manager.IsInitialized, ["points"] = points, ["timers"] = timers };
    }
}
