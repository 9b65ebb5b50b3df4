using System.Numerics;
using Engine;
using Quabo.Scenes.Building;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Quabo.Scenes.Laboratory;

/// <summary>Boxes, markers, tiled floors and room shells for laying out the laboratory in code.</summary>
static class LevelKit
{
    public const float WallThickness = 0.2f;
    public const float PixelsPerMetre = 32f;

    public static readonly Color Skirting = new(0.22f, 0.23f, 0.26f);
    public static readonly Color FrameColor = new(0.30f, 0.32f, 0.36f);
    public static readonly Color LampColor = new(1f, 0.98f, 0.9f);

    public const string FloorMaterialPath = "Level/LabFloor";

    public static int GroundLayer => LayerMask.GetOrAddLayer("Ground");

    /// <summary>The floors' material: smooth enough that the walker keeps its pace on it.</summary>
    public static PhysicMaterial? FloorMaterial => Resources.Load<PhysicMaterial>(FloorMaterialPath);

    /// <summary>Puts <paramref name="go"/> on the "Ground" layer with the floor material.</summary>
    public static GameObject Walkable(GameObject go)
    {
        go.layer = GroundLayer;
        var c = go.GetComponent<Collider>();
        if (c != null) c.sharedMaterial = FloorMaterial;
        return go;
    }

    /// <summary>Where the level's solid colliders reach, grown by <paramref name="margin"/> sideways and below and by <paramref name="headroom"/> above.</summary>
    public static Bounds SolidBounds(GameObject level, float margin, float headroom)
    {
        var all = new Bounds(level.transform.position, Vector3.Zero);
        bool first = true;
        foreach (var c in level.GetComponentsInChildren<Collider>(true))
        {
            if (c.isTrigger) continue;
            if (first) all = c.bounds;
            else all.Encapsulate(c.bounds);
            first = false;
        }
        all.SetMinMax(all.min - new Vector3(margin), all.max + new Vector3(margin, headroom, margin));
        return all;
    }

    public static GameObject Group(Transform parent, string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>An empty object marking a place, in world coordinates.</summary>
    public static GameObject Marker(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        return go;
    }

    /// <summary>A box drawn in <paramref name="color"/> centred at a world position, solid unless told.</summary>
    public static GameObject Box(Transform parent, string name, Vector3 center, Vector3 size, Color color, bool solid = true, Quaternion? rotation = null)
    {
        var go = Primitives.Create(PrimitiveType.Cube, color, name);
        go.transform.SetParent(parent, false);
        go.transform.position = center;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = size;
        if (solid) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A bright panel that ignores the light: lamps, screens.</summary>
    public static GameObject Glow(Transform parent, string name, Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var go = Box(parent, name, center, size, color, solid: false, rotation: rotation);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(color, MaterialShader.Unlit) { name = name + " Glow" };
        return go;
    }

    /// <summary>An invisible solid box on the "Ground" layer: what the feet stand on.</summary>
    public static GameObject GroundCollider(Transform parent, string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = center;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>().size = size;
        return Walkable(go);
    }

    /// <summary>A floor slab whose top lies at y = 0, tiled one metre a tile with a finer line every metre.</summary>
    public static GameObject TiledFloor(Transform parent, string name, float minX, float maxX, float minZ, float maxZ, Color tile, Color grout, float y = 0f)
    {
        float w = maxX - minX, d = maxZ - minZ;
        var go = Box(parent, name, new Vector3((minX + maxX) / 2, y - 0.1f, (minZ + maxZ) / 2), new Vector3(w, 0.2f, d), Color.white, solid: false);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Color.white) { name = name + " Tiles", mainTexture = TileTexture(w, d, tile, grout) };
        return go;
    }

    static Texture2D TileTexture(float w, float d, Color tile, Color grout)
    {
        int pw = Math.Max(2, (int)MathF.Round(w * PixelsPerMetre)), ph = Math.Max(2, (int)MathF.Round(d * PixelsPerMetre));
        var t = new Texture2D(pw, ph);
        int step = (int)PixelsPerMetre;
        var pixels = new Color[pw * ph];
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
            {
                bool line = x % step == 0 || y % step == 0;
                // Every fourth tile a shade darker, so distance reads at a glance.
                bool alt = (x / step / 4 + y / step / 4) % 2 == 1;
                var c = line ? grout : alt ? Color.Lerp(tile, grout, 0.12f) : tile;
                pixels[y * pw + x] = c;
            }
        t.SetPixels(pixels);
        t.filterMode = FilterMode.Bilinear;
        t.Apply();
        return t;
    }

    /// <summary>A wall along X (constant z) from minX to maxX, leaving gaps for doorways given as (centre x, width, height).</summary>
    public static void WallAlongX(Transform parent, string name, float z, float minX, float maxX, float height, Color color, float inward, params (float center, float width, float height)[] doors)
    {
        float cz = z + inward * WallThickness / 2;
        float skirtZ = z + inward * (WallThickness + 0.02f);
        float from = minX;
        foreach (var door in doors.OrderBy(x => x.center))
        {
            float a = door.center - door.width / 2, b = door.center + door.width / 2;
            Segment(from, a);
            Box(parent, name + " Lintel", new Vector3(door.center, (door.height + height) / 2, cz), new Vector3(door.width, height - door.height, WallThickness), color);
            // Rooms on both sides share a doorway: one frame spans both walls, drawn from the side facing -z.
            if (inward < 0) DoorFrame(parent, name, new Vector3(door.center, 0, z), door.width, door.height, alongX: true);
            from = b;
        }
        Segment(from, maxX);

        void Segment(float a, float b)
        {
            if (b - a < 0.01f) return;
            Box(parent, name, new Vector3((a + b) / 2, height / 2, cz), new Vector3(b - a, height, WallThickness), color);
            Box(parent, name + " Skirting", new Vector3((a + b) / 2, 0.06f, skirtZ), new Vector3(b - a, 0.12f, 0.04f), Skirting, solid: false);
        }
    }

    /// <summary>A wall along Z (constant x); see <see cref="WallAlongX"/>.</summary>
    public static void WallAlongZ(Transform parent, string name, float x, float minZ, float maxZ, float height, Color color, float inward, params (float center, float width, float height)[] doors)
    {
        float cx = x + inward * WallThickness / 2;
        float skirtX = x + inward * (WallThickness + 0.02f);
        float from = minZ;
        foreach (var door in doors.OrderBy(d => d.center))
        {
            float a = door.center - door.width / 2, b = door.center + door.width / 2;
            Segment(from, a);
            Box(parent, name + " Lintel", new Vector3(cx, (door.height + height) / 2, door.center), new Vector3(WallThickness, height - door.height, door.width), color);
            if (inward < 0) DoorFrame(parent, name, new Vector3(x, 0, door.center), door.width, door.height, alongX: false);
            from = b;
        }
        Segment(from, maxZ);

        void Segment(float a, float b)
        {
            if (b - a < 0.01f) return;
            Box(parent, name, new Vector3(cx, height / 2, (a + b) / 2), new Vector3(WallThickness, height, b - a), color);
            Box(parent, name + " Skirting", new Vector3(skirtX, 0.06f, (a + b) / 2), new Vector3(0.04f, 0.12f, b - a), Skirting, solid: false);
        }
    }

    static void DoorFrame(Transform parent, string wall, Vector3 bottomCentre, float width, float height, bool alongX)
    {
        // A centimetre proud of the wall's faces so no two faces share a plane.
        const float t = 0.1f, depth = 2 * WallThickness + 0.08f, proud = 0.01f;
        var side = alongX ? Vector3.UnitX : Vector3.UnitZ;
        var jamb = alongX ? new Vector3(t, height, depth) : new Vector3(depth, height, t);
        var head = alongX ? new Vector3(width + 2 * t, t, depth) : new Vector3(depth, t, width + 2 * t);
        Box(parent, wall + " Door Frame", bottomCentre + side * (width / 2 + t / 2 - proud) + Vector3.UnitY * height / 2, jamb, FrameColor, solid: false);
        Box(parent, wall + " Door Frame", bottomCentre - side * (width / 2 + t / 2 - proud) + Vector3.UnitY * height / 2, jamb, FrameColor, solid: false);
        Box(parent, wall + " Door Frame", bottomCentre + Vector3.UnitY * (height + t / 2 - proud), head, FrameColor, solid: false);
    }

    /// <summary>Lamp panels in a grid on a ceiling at <paramref name="y"/>, each with its point light, under one parent (switching it switches them all).</summary>
    public static GameObject Lamps(Transform parent, string name, float minX, float maxX, float minZ, float maxZ, float y, int columns, int rows)
    {
        var lamps = Group(parent, name);
        int n = 0;
        for (int i = 0; i < columns; i++)
            for (int j = 0; j < rows; j++)
            {
                float x = minX + (maxX - minX) * (i + 0.5f) / columns, z = minZ + (maxZ - minZ) * (j + 0.5f) / rows;
                Box(lamps.transform, "Lamp Housing", new Vector3(x, y - 0.02f, z), new Vector3(1.4f, 0.04f, 0.7f), FrameColor, solid: false);
                var panel = Glow(lamps.transform, "Lamp" + ++n, new Vector3(x, y - 0.05f, z), new Vector3(1.2f, 0.03f, 0.5f), LampColor);
                // The light hangs a little below its panel, so the ceiling around the panel catches some too.
                var bulb = new GameObject("Lamp Light");
                bulb.transform.SetParent(lamps.transform, false);
                bulb.transform.position = panel.transform.position - new Vector3(0f, 0.35f, 0f);
                var light = bulb.AddComponent<Light>();
                light.type = LightType.Point;
                light.color = new Color(1f, 0.95f, 0.85f);
                light.intensity = 0.9f;
                light.range = 7.5f;
            }
        return lamps;
    }

    /// <summary>
    /// A placed copy of a catalogue part standing in the level: loads keep it and scene records leave it out (or every
    /// load would place it twice). None, with a warning, when the catalogue lacks it.
    /// </summary>
    public static BuildingPart? PlaceLevelPart(Transform parent, string id, string name, Vector3 position, Quaternion rotation)
    {
        var template = PartTemplateBuilder.Catalogue().FirstOrDefault(p => p.m_GeneralSettings.m_Identifier == id);
        if (template == null)
        {
            EngineLog.LogWarning($"The level's {name} is left out: the catalogue has no \"{id}\"");
            return null;
        }
        var part = EngineObject.Instantiate(template, position, rotation, parent);
        part.name = name;
        part.m_State = BuildingPart.StateType.PLACED;
        part.gameObject.AddComponent<DontDestroyOnSceneLoad>();
        foreach (var basics in part.GetComponents<BuildingBasicsCondition>()) basics.m_IgnoreSaveLoad = true;
        return part;
    }
}
