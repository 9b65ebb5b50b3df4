/*
 * Walks the scene's objects once, sorts the effects they carry into three arrays and adds the
 * counters held by RenderStats. Build only gathers, so the report can be had without writing a
 * file; Write serialises it and leaves the saving to AppPaths. Times and vectors pass through
 * Round, which keeps them to five decimals.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Effects;

/// <summary>
/// The effects after a run as JSON: every particle system, line and trail on a live object (path, state, world
/// positions and the live particles' world box) and what the last drawn frame drew of them ("render", all 0 headless).
/// </summary>
public static class EffectsDump
{
    public static JObject Build()
    {
        var systems = new JArray();
        var lines = new JArray();
        var trails = new JArray();
        foreach (var go in SceneManager.AllObjects())
        {
            // The three tests are independent, so one object can appear in several arrays, but at
            // most once in each.
            if (go.GetComponent<ParticleSystem>() is { } ps) systems.Add(Record(ps));
            if (go.GetComponent<LineRenderer>() is { } line) lines.Add(Record(line));
            if (go.GetComponent<TrailRenderer>() is { } trail)
                trails.Add(new JObject
                {
                    ["path"] = SceneDump.PathOf(trail.transform),
                    ["emitting"] = trail.emitting,
                    ["positionCount"] = trail.positionCount,
                });
        }
        return new JObject
        {
            ["particleSystems"] = systems,
            ["lineRenderers"] = lines,
            ["trailRenderers"] = trails,
            ["render"] = new JObject
            {
                ["particlesDrawn"] = RenderStats.particlesDrawn,
                ["particleDrawCalls"] = RenderStats.particleDrawCalls,
                ["shadowCasters"] = RenderStats.shadowCasters,
            },
        };
    }

    static JObject Record(ParticleSystem ps)
    {
        var record = new JObject
        {
            ["path"] = SceneDump.PathOf(ps.transform),
            ["activeInHierarchy"] = ps.gameObject.activeInHierarchy,
            ["isPlaying"] = ps.isPlaying,
            ["isEmitting"] = ps.isEmitting,
            ["particleCount"] = ps.particleCount,
            ["time"] = Round(ps.time),
            ["simulationSpace"] = ps.main.simulationSpace.ToString(),
        };
        // With no live particles the "bounds" key is absent rather than zero, so a reader of the
        // report has to allow for that.
        if (ps.particleCount > 0)
        {
            var b = ps.bounds;
            record["bounds"] = new JObject { ["center"] = Vec(b.center), ["size"] = Vec(b.size) };
        }
        return record;
    }

    static JObject Record(LineRenderer line)
    {
        var positions = new JArray();
        // World positions are asked for whichever space the line uses, so lines can be compared
        // directly; "useWorldSpace" only records the setting.
        for (int i = 0; i < line.positionCount; i++) positions.Add(Vec(line.GetWorldPosition(i)));
        return new JObject
        {
            ["path"] = SceneDump.PathOf(line.transform),
            ["enabled"] = line.enabled,
            ["useWorldSpace"] = line.useWorldSpace,
            ["positions"] = positions,
        };
    }

    public static void Write(string path) => AppPaths.WriteAllTextAtomic(path, Build().ToString(Formatting.Indented));

    /// <summary>
    /// Widening a float exposes its binary error: 0.1f becomes 0.10000000149 as a double, and
    /// rounding brings it back to 0.1.
    /// </summary>
    static double Round(float v) => Math.Round(v, 5);

    static JArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));
}
