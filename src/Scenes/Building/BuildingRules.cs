using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Navigation;

namespace Quabo.Scenes.Building;

/// <summary>
/// The scene side of the building rules: the release queue with its chips, the assemblies' manager, the navigation
/// mesh that follows the building, and the no-build zones with their marks painted on the floor.
/// </summary>
public static class BuildingRules
{
    public const string ChipsTemplatePath = "Effects/BuildingChips";

    // Chips fly on a layer the support probes and the placer's aim do not look at.
    const int ChipLayer = 2;
    const float PaintHeight = 0.006f;
    static readonly Color ZoneFill = new(0.78f, 0.30f, 0.26f);
    static readonly Color ZoneStripe = new(0.96f, 0.80f, 0.22f);

    /// <summary>Adds the managers; <paramref name="surface"/> is the navigation surface rebuilt as the building changes.</summary>
    public static void AddManagers(NavMeshSurface? surface)
    {
        var chipping = new GameObject(nameof(FramesChippingManager)).AddComponent<FramesChippingManager>();
        chipping.chippingVFX = ChipsTemplate().GetComponent<ParticleSystem>();
        new GameObject(nameof(ComplexBuildingPartsManager)).AddComponent<ComplexBuildingPartsManager>();
        if (surface != null) new GameObject(nameof(DynamicNavMesh)).AddComponent<DynamicNavMesh>().navMeshSurface = surface;
    }

    /// <summary>
    /// No-build zones as floor rectangles between two corners, authored point by point as the zone editor would, and
    /// painted where a player can see them (the zones themselves are invisible at run time).
    /// </summary>
    public static RestrictedAreaManager AddRestrictedZones(params (Vector3 a, Vector3 b)[] zones)
    {
        var manager = new GameObject(nameof(RestrictedAreaManager)).AddComponent<RestrictedAreaManager>();
        var paint = new GameObject("No-Build Zones");
        foreach (var (a, b) in zones)
        {
            var min = Vector3.Min(a, b);
            var max = Vector3.Max(a, b);
            manager.NewPath();
            manager.AddPoint(new Vector3(min.X, min.Y, min.Z));
            manager.AddPoint(new Vector3(max.X, min.Y, min.Z));
            manager.AddPoint(new Vector3(max.X, min.Y, max.Z));
            manager.AddPoint(new Vector3(min.X, min.Y, max.Z));
            Paint(paint.transform, min, max);
        }
        return manager;
    }

    static void Paint(Transform parent, Vector3 min, Vector3 max)
    {
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var zone = new GameObject("Zone");
        zone.transform.SetParent(parent, false);
        zone.transform.localPosition = new Vector3(centre.X, min.Y + PaintHeight, centre.Z);
        Flat(zone.transform, "Fill", Vector3.Zero, new Vector2(size.X, size.Z), ZoneFill, 0f);
        // A yellow border and diagonal hatching read as "keep clear" from any height.
        const float stripe = 0.12f;
        Flat(zone.transform, "Edge", new Vector3(0, 0, size.Z / 2 - stripe / 2), new Vector2(size.X, stripe), ZoneStripe, 0.001f);
        Flat(zone.transform, "Edge", new Vector3(0, 0, -size.Z / 2 + stripe / 2), new Vector2(size.X, stripe), ZoneStripe, 0.001f);
        Flat(zone.transform, "Edge", new Vector3(size.X / 2 - stripe / 2, 0, 0), new Vector2(stripe, size.Z), ZoneStripe, 0.001f);
        Flat(zone.transform, "Edge", new Vector3(-size.X / 2 + stripe / 2, 0, 0), new Vector2(stripe, size.Z), ZoneStripe, 0.001f);
        float shorter = MathF.Min(size.X, size.Z);
        for (float offset = -size.X / 2 + shorter / 2; offset <= size.X / 2 - shorter / 2 + 1e-3f; offset += shorter)
        {
            var hatch = Flat(zone.transform, "Hatch", new Vector3(offset, 0, 0), new Vector2(shorter * 1.35f, stripe), ZoneStripe, 0.001f);
            hatch.transform.localRotation = QuaternionUtil.Euler(0f, 45f, 0f);
            var cross = Flat(zone.transform, "Hatch", new Vector3(offset, 0, 0), new Vector2(shorter * 1.35f, stripe), ZoneStripe, 0.001f);
            cross.transform.localRotation = QuaternionUtil.Euler(0f, -45f, 0f);
        }
    }

    // Paint has no collider: it must not change what the placer aims at, what holds parts up or the navigation mesh.
    static GameObject Flat(Transform parent, string name, Vector3 position, Vector2 size, Color colour, float lift)
    {
        var go = Primitives.Create(PrimitiveType.Cube, colour, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position + new Vector3(0, lift, 0);
        go.transform.localScale = new Vector3(size.X, 0.004f, size.Y);
        return go;
    }

    /// <summary>Chips that burst out where a part is let go and fall, gone within a second (the effect then removes itself).</summary>
    public static GameObject ChipsTemplate()
    {
        if (!Resources.HasTemplate(ChipsTemplatePath)) Resources.RegisterTemplate(ChipsTemplatePath, BuildChips);
        return Resources.LoadTemplate(ChipsTemplatePath)!;
    }

    static GameObject BuildChips()
    {
        var root = new GameObject("BuildingChips") { layer = ChipLayer };
        var chips = root.AddComponent<ParticleSystem>();
        var main = chips.main;
        main.duration = 0.1f;
        main.loop = false;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.55f, 0.9f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(1.6f, 3.2f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.05f, 0.12f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(0.62f, 0.60f, 0.56f), new Color(0.70f, 0.56f, 0.40f));
        main.gravityModifier = 1.2f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 32;
        main.stopAction = ParticleSystemStopAction.Destroy;
        chips.emission.rateOverTime = 0f;
        chips.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 18) });
        chips.shape.shapeType = ParticleSystemShapeType.Sphere;
        chips.shape.radius = 0.2f;
        chips.sizeOverLifetime.enabled = true;
        chips.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0.2f)));
        // Square flecks, not soft spots: chips of plaster and wood.
        var fleck = new Texture2D(4, 4) { name = "Chip Fleck" };
        fleck.Fill(Color.white);
        fleck.Apply();
        root.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(Color.white, MaterialShader.Unlit) { name = "Chips", mainTexture = fleck };
        return root;
    }
}
