using System.Numerics;
using Engine;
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
        chipping.chippingVFX = ChipsTemplate().GetComponent<DebrisBurst>();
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

    /// <summary>A few small chips that fly apart where a part is let go; they stand in for a particle effect.</summary>
    public static GameObject ChipsTemplate()
    {
        if (!Resources.HasTemplate(ChipsTemplatePath)) Resources.RegisterTemplate(ChipsTemplatePath, BuildChips);
        return Resources.LoadTemplate(ChipsTemplatePath)!;
    }

    static GameObject BuildChips()
    {
        var root = new GameObject("BuildingChips") { layer = ChipLayer };
        var burst = root.AddComponent<DebrisBurst>();
        burst.speed = 2.8f;
        burst.lifeTime = 1f;
        var colours = new[] { new Color(0.62f, 0.60f, 0.56f), new Color(0.50f, 0.46f, 0.42f), new Color(0.70f, 0.56f, 0.40f) };
        for (int i = 0; i < 7; i++)
        {
            var chip = Primitives.Create(PrimitiveType.Cube, colours[i % colours.Length], "Chip " + i);
            chip.layer = ChipLayer;
            chip.transform.SetParent(root.transform, false);
            float angle = i * MathF.PI * 2f / 7f;
            chip.transform.localPosition = new Vector3(MathF.Cos(angle) * 0.15f, 0.1f + 0.05f * (i % 3), MathF.Sin(angle) * 0.15f);
            chip.transform.localRotation = QuaternionUtil.Euler(i * 37f, i * 53f, 0f);
            float s = 0.06f + 0.025f * (i % 3);
            chip.transform.localScale = new Vector3(s, s * 0.7f, s * 1.2f);
        }
        return root;
    }
}
