/*
 * Turns marker objects that already stand under the level root into working chill points, so the
 * level must be laid out before Build runs. Build finds each marker by its path through Spot,
 * which attaches the data and the ChillPoint and appends the point to the list Build returns. For
 * arcades and laptops it then puts a screen component on a separate screen object and links it to
 * the spot's data. Each laptop desk also gets a lamp from DeskLamp, whose glow object the data's
 * zone items refer to.
 */
using System.Numerics;
using Engine;
using static Quabo.Scenes.Laboratory.LevelKit;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The chill rooms' spots, set up on the markers the level lays out: the lounge sofa's three seats, the two arcade
/// machines with their cycling screens, and the two office desks with their laptops and desk lamps.
/// </summary>
public static class LaboratoryChill
{
    public const string SofaCommand = "ChillSofa", ArcadeCommand = "ChillArcade", LaptopCommand = "ChillLaptop";
    public const string LampOnEvent = "LampOn", LampOffEvent = "LampOff";

    static readonly Color LampMetal = new(0.2f, 0.22f, 0.26f), LampShade = new(0.85f, 0.55f, 0.2f), LampGlow = new(1f, 0.88f, 0.6f);

    /// <summary>The seven chill points in the order the developer page lists them.</summary>
    public static List<ChillPoint> Build(GameObject level)
    {
        // Marker paths are relative to this root, so renaming or moving a marker in the level
        // breaks its lookup here. Nothing checks for an earlier run: call this once per level.
        var root = level.transform;
        // Filled by Spot in call order: seats, arcades, laptops. A missing marker adds no entry,
        // so later points move up and the list holds fewer than seven.
        var points = new List<ChillPoint>();
        // The seats are no siblings of each other: three can sit at once.
        for (int i = 1; i <= 3; i++) Spot<ChillPointData>(root, "Lounge/Sofa/Seat" + i, SofaCommand, "Sofa " + i, points);

        // Loaded once before the loop, so both machines share the same pictures.
        var idle = ChillScreenPictures.ArcadeIdle();
        var playing = ChillScreenPictures.ArcadePlaying();
        for (int i = 1; i <= 2; i++)
        {
            var data = Spot<ArcadePointData>(root, $"ArcadeCorner/ArcadeMachine{i} Spot", ArcadeCommand, "Arcade " + i, points);
            var screen = root.Find($"ArcadeCorner/ArcadeMachine{i} Screen");
            // Spot has already listed the point by now, so a missing screen skips only the automat
            // and leaves the point in place.
            if (data == null || screen == null) continue;
            var automat = screen.gameObject.AddComponent<ArcadeAutomat>();
            automat.screenRenderer = Untinted(screen);
            automat.idleTextures = idle;
            automat.playingTextures = playing;
            data.arcadeAutomat = automat;
        }

        var desktop = ChillScreenPictures.LaptopIdle();
        var code = ChillScreenPictures.LaptopWorking();
        for (int i = 1; i <= 2; i++)
        {
            var data = Spot<LaptopPointData>(root, $"Office/Desk{i} Spot", LaptopCommand, "Laptop " + i, points);
            var screen = root.Find($"Office/Laptop{i} Screen");
            var desk = root.Find($"Office/Desk{i}");
            // Without its screen or desk the spot stays listed, but gets neither laptop nor lamp.
            if (data == null || screen == null || desk == null) continue;
            var laptop = screen.gameObject.AddComponent<Laptop>();
            laptop.screenRenderer = Untinted(screen);
            laptop.idleTexture = desktop;
            laptop.workingTextures = code;
            data.laptop = laptop;
            // Office must exist here, since the desk was just found beneath it.
            var glow = DeskLamp(root.Find("Office")!, "Desk" + i + " Lamp", desk.position);
            // Two entries for one glow object, because each ties a single animation event to a
            // single state: LampOn pairs with true, LampOff with false.
            data.zoneItems = new[]
            {
                new ChillPointData.ItemActivationData { item = glow, state = true, animationEvent = LampOnEvent },
                new ChillPointData.ItemActivationData { item = glow, state = false, animationEvent = LampOffEvent },
            };
        }
        return points;
    }

    // The screen's glow colour would tint the pictures; they carry their own colours.
    static MeshRenderer? Untinted(Transform screen)
    {
        var renderer = screen.GetComponent<MeshRenderer>();
        // This writes to the shared material, so whatever else is drawn with it turns white too.
        if (renderer?.sharedMaterial is { } material) material.color = Color.white;
        return renderer;
    }

    /// <summary>
    /// Returns null after a warning when the marker is missing, and callers must check for that
    /// before using the data.
    /// </summary>
    static T? Spot<T>(Transform root, string path, string command, string name, List<ChillPoint> points) where T : ChillPointData
    {
        var spot = root.Find(path);
        if (spot == null)
        {
            EngineLog.LogWarning($"[Chill] The level has no chill spot '{path}'");
            return null;
        }
        var data = spot.gameObject.AddComponent<T>();
        // Either child may be absent from the marker, which leaves that reference null.
        data.point = spot.Find("Point");
        data.posePoint = spot.Find("PosePoint");
        var point = spot.gameObject.AddComponent<ChillPoint>();
        point.command = command;
        point.devConsoleName = name;
        point.data = data;
        points.Add(point);
        return data;
    }

    /// <summary>A desk lamp at the desk's far end; its glow (the lit shade and a small light) starts off.</summary>
    static GameObject DeskLamp(Transform room, string name, Vector3 deskTop)
    {
        var lamp = Group(room, name).transform;
        // Taken from the desk's world position; all lamp pieces are offsets from this foot. The
        // arm, centred 0.2 up and 0.38 tall, spans 0.01 to 0.39, so it starts inside the base and
        // meets the reach at 0.38.
        var foot = deskTop + new Vector3(0.15f, 0.025f, -0.6f);
        Box(lamp, "Lamp Base", foot + new Vector3(0f, 0.015f, 0f), new Vector3(0.16f, 0.03f, 0.16f), LampMetal, solid: false);
        Box(lamp, "Lamp Arm", foot + new Vector3(0f, 0.2f, 0f), new Vector3(0.025f, 0.38f, 0.025f), LampMetal, solid: false);
        Box(lamp, "Lamp Reach", foot + new Vector3(-0.1f, 0.38f, 0f), new Vector3(0.22f, 0.025f, 0.025f), LampMetal, solid: false);
        Box(lamp, "Lamp Shade", foot + new Vector3(-0.2f, 0.35f, 0f), new Vector3(0.16f, 0.08f, 0.16f), LampShade, solid: false);
        var glow = Group(lamp, "Lamp Glow");
        // Centred at 0.305 and 0.012 thick, the bulb reaches down to 0.299, just below the shade's
        // lower edge at 0.31, so it shows from beneath.
        Glow(glow.transform, "Lamp Bulb", foot + new Vector3(-0.2f, 0.305f, 0f), new Vector3(0.12f, 0.012f, 0.12f), LampGlow);
        var bulb = new GameObject("Lamp Light");
        bulb.transform.SetParent(glow.transform, false);
        // Set in world space, after parenting, because foot is a world position.
        bulb.transform.position = foot + new Vector3(-0.25f, 0.2f, 0f);
        var light = bulb.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = LampGlow;
        light.intensity = 0.8f;
        light.range = 2.5f;
        // Bulb and light are both children of the glow, so this one switch covers them while the
        // lamp's body stays visible.
        glow.SetActive(false);
        return glow;
    }
}
