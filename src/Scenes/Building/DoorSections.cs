/*
 * Turns the "door" and "opener" settings of a part template into child objects of a BuildingPart.
 * Door and Opener each reject unknown keys first, then hang box panels from a pivot placed at the
 * hinge, so that turning the pivot swings the panel about its edge. Each panel gets a collider and
 * a provider that leads back to the Door or Opener component, which receives the pivots and their
 * opened poses at the end.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Building;

/// <summary>
/// The part template sections of doors: "door" (a hinged leaf in the part's doorway, opened and closed by the
/// player's door ability) and "opener" (fronts, lids or hatches toggled by a plain use).
/// </summary>
static class DoorSections
{
    public const string DoorsLayer = "Doors";
    /// <summary>
    /// Check rejects a key missing from its list, so a new setting must be added here as well as
    /// read below.
    /// </summary>
    static readonly string[] DoorKeys = { "hinge", "size", "openAngle", "state", "color" };
    static readonly string[] OpenerKeys = { "pieces", "opened", "openKey", "closeKey" };
    static readonly string[] PieceKeys = { "hinge", "size", "openedRot", "openedShift", "color", "handle" };
    static readonly Color HandleColor = new(0.62f, 0.64f, 0.68f);

    /// <summary>
    /// The leaf turns about its hinge, running along +x from it (a negative width runs along -x); opened from the
    /// part's front (+z) it swings to the back. The door keeps no id: every placed copy would share one key.
    /// </summary>
    public static void Door(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"door\" is not an object");
        Check(json, DoorKeys, "the door");
        var hinge = TemplateJson.Vector(json["hinge"], Vector3.Zero);
        var size = TemplateJson.Vector(json["size"], new Vector3(0.8f, 2f, 0.05f));
        float angle = TemplateJson.Number(json, "openAngle", 90f, Limits.From(-180f, 180f));
        var color = json["color"] is { } c ? TemplateJson.ReadColor(c) : new Color(0.55f, 0.42f, 0.30f);

        var go = new GameObject("Door");
        go.transform.SetParent(part.transform, false);
        var door = go.AddComponent<Door>();
        door._doorState = TemplateJson.Whole(json, "state", 0, -1, 1);
        door.doorID = "";

        // The layer has to be set before the boxes are made, because Box copies it from its
        // parent.
        var leaf = new GameObject("Leaf") { layer = LayerMask.GetOrAddLayer(DoorsLayer) };
        leaf.transform.SetParent(go.transform, false);
        leaf.transform.localPosition = hinge;
        // The sign of the width picks the side and the length stays positive. A width of -0.8
        // gives length 0.8 and dir -1, so the panel's centre lies at x = -0.4 and its edge stays
        // on the hinge. A zero width counts as +x, since a dir of 0 would cancel the opening angle
        // below.
        float length = MathF.Abs(size.X), dir = MathF.Sign(size.X) is 0 ? 1f : MathF.Sign(size.X);
        var panel = Box(leaf.transform, "Panel", new Vector3(dir * length / 2, size.Y / 2, 0f), new Vector3(length, size.Y, size.Z), color);
        panel.AddComponent<BoxCollider>();
        panel.AddComponent<InteractableProvider>().providedInterface = door;
        // One knob per face, 0.1 short of the free edge. With the default thickness of 0.05 its
        // centre is 0.045 from the leaf's middle, and its own half depth of 0.02 brings it just up
        // to the face.
        foreach (float face in new[] { 1f, -1f })
            Box(leaf.transform, "Knob", new Vector3(dir * (length - 0.1f), 1.0f, face * (size.Z / 2 + 0.02f)), new Vector3(0.1f, 0.03f, 0.04f), HandleColor);

        // Parented to the door and not to the leaf, so it stays put while the leaf turns.
        var obstacleObject = new GameObject("Obstacle");
        obstacleObject.transform.SetParent(go.transform, false);
        var obstacle = obstacleObject.AddComponent<NavMeshObstacle>();
        // Along the hinge side on both faces: where the open leaf stands, not across the doorway.
        obstacle.center = new Vector3(hinge.X, size.Y / 2, 0f);
        // Twice the length covers the leaf swung to either face: a 0.8 leaf gives 1.6, or 0.8 on
        // each side.
        obstacle.size = new Vector3(0.1f, size.Y, 2 * length);
        obstacle.carving = true;
        obstacle.enabled = false;

        door._doors = new[]
        {
            new Door.DoorData
            {
                // The two rotations are mirror images, one for each way of swinging. Multiplying
                // by dir keeps the first on the same side of the wall for both hinge sides: y = 90
                // for a leaf along +x and y = -90 for one along -x both carry the free edge to -z.
                _pivot = leaf.transform, obstacle = obstacle, useRot = true,
                openedRot1 = new Vector3(0f, dir * angle, 0f), openedRot2 = new Vector3(0f, -dir * angle, 0f),
            },
        };

        // Fills the doorway where the closed leaf stands, and remains there when the leaf is open
        // because it hangs on the door object. Door and trigger each hold a reference to the
        // other.
        var trigger = new GameObject("DoorTrigger") { layer = 2 };
        trigger.transform.SetParent(go.transform, false);
        trigger.transform.localPosition = new Vector3(hinge.X + dir * length / 2, size.Y / 2, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(length, size.Y, size.Z);
        door.trigger = trigger.AddComponent<DoorTrigger>();
        door.trigger.door = door;
    }

    /// <summary>Pieces turning about their hinges (and shifting by "openedShift") between closed and open.</summary>
    public static void Opener(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"opener\" is not an object");
        Check(json, OpenerKeys, "the opener");
        var go = new GameObject("Opener");
        go.transform.SetParent(part.transform, false);
        var opener = go.AddComponent<Opener>();
        if (json["opened"] is { } opened) opener.opened = (bool)opened;
        // A JSON null passes the pattern but casts to a null string, so the component's own key is
        // kept, just as when the setting is absent.
        if (json["openKey"] is { } openKey) opener.openKey = (string?)openKey ?? opener.openKey;
        if (json["closeKey"] is { } closeKey) opener.closeKey = (string?)closeKey ?? opener.closeKey;
        var pieces = new List<Opener.Data>();
        int index = 0;
        // A missing list is an error, while an empty one passes and leaves the opener with no
        // pieces.
        foreach (var token in json["pieces"] as JArray ?? throw new TemplateException("the opener has no \"pieces\" list"))
        {
            var p = token as JObject ?? throw new TemplateException("an opener piece is not an object");
            Check(p, PieceKeys, "an opener piece");
            var hinge = TemplateJson.Vector(p["hinge"], Vector3.Zero);
            var size = TemplateJson.Vector(p["size"], new Vector3(0.4f, 0.9f, 0.02f));
            var pivot = new GameObject("Piece" + index++);
            pivot.transform.SetParent(go.transform, false);
            pivot.transform.localPosition = hinge;
            float length = MathF.Abs(size.X), dir = MathF.Sign(size.X) is 0 ? 1f : MathF.Sign(size.X);
            var color = p["color"] is { } c ? TemplateJson.ReadColor(c) : Color.white;
            // The panel is centred on the hinge in height, unlike a door's leaf, which rises from
            // its hinge.
            var panel = Box(pivot.transform, "Panel", new Vector3(dir * length / 2, 0f, 0f), new Vector3(length, size.Y, size.Z), color);
            panel.AddComponent<BoxCollider>();
            // Every piece leads to the one opener, so using any of them reaches the same
            // component.
            panel.AddComponent<InteractableProvider>().providedInterface = opener;
            if (p["handle"] is { } handle)
                Box(pivot.transform, "Handle", TemplateJson.Vector(handle, Vector3.Zero), new Vector3(0.02f, 0.12f, 0.02f), HandleColor);
            // The opened position is the hinge plus the shift: a hinge at (0.2, 0, 0) shifted by
            // (0, 0, 0.1) opens to (0.2, 0, 0.1). Without "openedShift" the piece only turns.
            pieces.Add(new Opener.Data
            {
                _pivot = pivot.transform,
                closedPos = hinge,
                openedPos = hinge + TemplateJson.Vector(p["openedShift"], Vector3.Zero),
                openedRot = TemplateJson.Vector(p["openedRot"], Vector3.Zero),
            });
        }
        opener.doors = pieces.ToArray();
    }

    /// <summary>
    /// Size becomes the box's own scale, so boxes hang from unscaled pivots and never from one
    /// another, which would stretch the inner one.
    /// </summary>
    static GameObject Box(Transform parent, string name, Vector3 center, Vector3 size, Color color)
    {
        var go = Primitives.Create(PrimitiveType.Cube, color, name);
        go.layer = parent.gameObject.layer;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = center;
        go.transform.localScale = size;
        return go;
    }

    /// <summary>
    /// Names are compared exactly, so "Hinge" is refused where "hinge" is listed. The text in what
    /// opens the error message.
    /// </summary>
    static void Check(JObject json, string[] keys, string what)
    {
        foreach (var (key, _) in json)
            if (Array.IndexOf(keys, key) < 0) throw new TemplateException($"{what} has no setting \"{key}\"");
    }
}
