/*
 * Turns three sections of a part template from JSON into child objects and components on a
 * BuildingPart. MountSlots, Mountable and Seats are the entry points: they reject a section of the
 * wrong shape, let Check refuse unknown keys, then build. The class keeps no state between calls,
 * so everything it makes hangs on the part. Order matters in one place: Seats looks up the part's
 * Mountable component, so Mountable has to run first for a seat to get it. List entries are built
 * one at a time, so those before a bad entry are already on the part when the TemplateException is
 * thrown.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Newtonsoft.Json.Linq;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Quabo.Scenes.Building;

/// <summary>
/// The part template sections of mounting and seating: "mountSlots" (slots with their socket, saver and marker),
/// "mountable" (the part fits into slots) and "seats".
/// </summary>
static class MountingSections
{
    public const string InteractTriggersLayer = "InteractTriggers";
    /// <summary>
    /// A key that AddSlot reads must also be listed here, or Check refuses the template before the
    /// value is used. The same holds for the two lists below and their methods.
    /// </summary>
    static readonly string[] SlotKeys = { "name", "position", "rotation", "types", "radius", "forceKinematic", "breakForce", "breakTorque", "hideMarker", "on" };
    static readonly string[] MountableKeys = { "type", "mountPoint", "mountRotation", "forceKinematic", "hideUnfittedSlots" };
    static readonly string[] SeatKeys = { "name", "position", "rotation", "sitPoint", "approachPoint", "brakeForce", "brakeTorque", "canUseByPlayer", "canUseByAI", "settings", "size" };

    /// <summary>Every slot of a part: the slot, the socket the placer snaps items to, the saver under its index, the marker.</summary>
    public static void MountSlots(BuildingPart part, JToken section)
    {
        // A null section fails this test too, while an empty list passes and adds nothing.
        if (section is not JArray slots) throw new TemplateException("\"mountSlots\" is not a list");
        int index = 0;
        foreach (var token in slots)
        {
            var json = token as JObject ?? throw new TemplateException("a mount slot is not an object");
            Check(json, SlotKeys, "a mount slot");
            // The index is the slot's place in the list and becomes the saver's id, so inserting
            // or reordering slots in a template changes the ids of those after them.
            AddSlot(part, json, index++);
        }
    }

    static void AddSlot(BuildingPart part, JObject json, int index)
    {
        // The index belongs only to the fallback name: an unnamed first slot becomes "MountSlot0",
        // a named one keeps its name as written.
        var go = new GameObject((string?)json["name"] ?? "MountSlot" + index);
        // "on": a moving child of the part the slot rides on (a carousel's disc).
        var parent = json["on"] is { } on ? part.transform.Find((string?)on ?? "") ?? throw new TemplateException($"a mount slot is on \"{on}\", which the part does not have") : part.transform;
        go.transform.SetParent(parent, false);
        // Position and rotation are local to the parent chosen above, so with "on" they are
        // measured from that child, not from the part.
        go.transform.localPosition = TemplateJson.Vector(json["position"], Vector3.Zero);
        go.transform.localRotation = QuaternionUtil.Euler(TemplateJson.Vector(json["rotation"], Vector3.Zero));
        go.layer = LayerMask.GetOrAddLayer(InteractTriggersLayer);
        // Without "types" the list is empty, which leaves the slot with no accepted types and its
        // socket with no snapping points.
        var types = json["types"]?.ToObject<string[]>() ?? Array.Empty<string>();

        var slot = go.AddComponent<MountSlot>();
        slot.appropriateTypes.AddRange(types);
        slot.mountPoint = go.transform;
        slot.interactableName = "Slot";
        if (json["forceKinematic"] is { } kinematic) slot.forceKinematic = (bool)kinematic;
        // The component's current value is passed as the default, so a template without the key
        // keeps what MountSlot itself starts with.
        slot.breakForce = TemplateJson.Number(json, "breakForce", slot.breakForce, Limits.NotNegative);
        slot.breakTorque = TemplateJson.Number(json, "breakTorque", slot.breakTorque, Limits.NotNegative);
        // The mount ability finds the slot by this trigger.
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        // This radius is fixed; the template's "radius" sizes the socket further down instead.
        trigger.radius = 0.15f;

        var saver = go.AddComponent<MountSlotSaver>();
        saver.id = index;
        saver.slot = slot;

        slot.rend = Marker(go.transform);

        // The socket sits on its own child: the placer looks for sockets on their own layer.
        var socketObject = new GameObject("Socket");
        socketObject.transform.SetParent(go.transform, false);
        socketObject.layer = LayerMask.GetOrAddLayer("Socket");
        var socket = socketObject.AddComponent<MountableSocket>();
        socket.mountSlot = slot;
        socket.m_SocketRadius = TemplateJson.Number(json, "radius", 0.3f, Limits.Positive);
        // One snapping point per type, from the same array that filled appropriateTypes, so placer
        // and slot work from the same types.
        foreach (var type in types)
            socket.m_SnappingPoints.Add(new SnappingPointSettings
            {
                m_MatchBy = SnappingPointSettings.MatchType.BUILDING_PART_TYPE,
                m_Type = type,
                m_RotationConstraint = BuildingPart.RotationConstraint.AROUND_Y_90,
            });
        var socketTrigger = socketObject.AddComponent<SphereCollider>();
        socketTrigger.isTrigger = true;
        // The collider takes the radius already read for the socket, so the two sizes stay equal.
        socketTrigger.radius = socket.m_SocketRadius;
        socket.m_Collider = socketTrigger;
    }

    /// <summary>A flat disc just above the slot whose colour follows the marker state.</summary>
    static SlotRenderer Marker(Transform slot)
    {
        var disc = Primitives.Create(PrimitiveType.Cylinder, new Color(0.75f, 0.75f, 0.78f, 0.55f), "Marker");
        disc.transform.SetParent(slot, false);
        disc.transform.localPosition = new Vector3(0f, 0.01f, 0f);
        // Equal x and z keep the disc round, and y is 60 times smaller to flatten it. The scale
        // sits on the marker's own object, so it does not distort the slot or the socket.
        disc.transform.localScale = new Vector3(0.3f, 0.005f, 0.3f);
        // The marker is only for show, so its colliders go at once and cannot get in the way of
        // the slot's trigger.
        foreach (var c in disc.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        var marker = disc.AddComponent<SlotRenderer>();
        marker.disc = disc.GetComponent<Renderer>();
        var animator = disc.AddComponent<Animator>();
        animator.runtimeAnimatorController = MarkerController();
        marker.anim = animator;
        // Hidden only after it is fully wired; nothing in this class shows it again.
        disc.SetActive(false);
        return marker;
    }

    /// <summary>
    /// Builds a new controller for each marker. Parameter and state names come from SlotRenderer,
    /// so renaming an enum member there carries over here.
    /// </summary>
    static AnimatorControllerAsset MarkerController()
    {
        var asset = new AnimatorControllerAsset("SlotMarker");
        asset.AddParameter(SlotRenderer.StateParameter, AnimatorControllerParameterType.Int);
        var layer = asset.AddLayer("Base Layer");
        layer.AddState(nameof(SlotRenderer.State.Regular));
        layer.AddState(nameof(SlotRenderer.State.Appropriate));
        layer.AddState(nameof(SlotRenderer.State.Selected));
        layer.defaultState = nameof(SlotRenderer.State.Regular);
        return asset;
    }

    /// <summary>The part fits into slots that accept its type.</summary>
    public static void Mountable(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"mountable\" is not an object");
        Check(json, MountableKeys, "the mountable");
        var item = part.gameObject.AddComponent<Mountable>();
        // Falls back to the part's own type, which must therefore be set before this runs. A part
        // of type "wheel" with no "type" key mounts as "wheel".
        item.type = (string?)json["type"] ?? part.m_GeneralSettings.m_Type;
        item.myBuildingPart = part;
        if (json["forceKinematic"] is { } kinematic) item.forceKinematic = (bool)kinematic;
        if (json["hideUnfittedSlots"] is { } hide) item.hideUnfittedSlots = (bool)hide;
        // Unlike the two flags above, a missing key here overwrites the component's value, with
        // zero.
        item._manualMountRotationOffset = TemplateJson.Vector(json["mountRotation"], Vector3.Zero);
        // The child carries only a position; the turn goes through the rotation offset above.
        // Without the key, _mountPoint is left untouched.
        if (json["mountPoint"] is { } point)
        {
            var go = new GameObject("MountPoint");
            go.transform.SetParent(part.transform, false);
            go.transform.localPosition = TemplateJson.Vector(point, Vector3.Zero);
            item._mountPoint = go.transform;
        }
    }

    /// <summary>Seats of a part: a trigger to be found by, a sit point, an approach point and break limits.</summary>
    public static void Seats(BuildingPart part, JToken section)
    {
        if (section is not JArray seats) throw new TemplateException("\"seats\" is not a list");
        // Serves only the fallback names, but counts named seats too: an unnamed third seat is
        // "Seat2".
        int index = 0;
        foreach (var token in seats)
        {
            var json = token as JObject ?? throw new TemplateException("a seat is not an object");
            Check(json, SeatKeys, "a seat");
            var go = new GameObject((string?)json["name"] ?? "Seat" + index);
            go.transform.SetParent(part.transform, false);
            go.transform.localPosition = TemplateJson.Vector(json["position"], Vector3.Zero);
            go.transform.localRotation = QuaternionUtil.Euler(TemplateJson.Vector(json["rotation"], Vector3.Zero));
            go.layer = LayerMask.GetOrAddLayer(InteractTriggersLayer);
            var trigger = go.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = TemplateJson.Vector(json["size"], new Vector3(0.45f, 0.3f, 0.45f), Limits.NotNegative);

            var seat = go.AddComponent<SitdownInterface>();
            seat.parent = part.transform;
            // Finds only a Mountable that is already on the part at this moment.
            seat.myMountable = part.GetComponent<Mountable>();
            seat.sitPoint = Point(go.transform, "SitPoint", TemplateJson.Vector(json["sitPoint"], Vector3.Zero));
            // Both points are children of the seat and turn with it. For an unrotated seat at (0,
            // 0.5, 0), the default approach point lies at (0, 0.5, 0.7) in the part's space.
            seat.approachPoint = Point(go.transform, "ApproachPoint", TemplateJson.Vector(json["approachPoint"], new Vector3(0f, 0f, 0.7f)));
            seat.brakeForce = TemplateJson.Number(json, "brakeForce", seat.brakeForce, Limits.NotNegative);
            seat.brakeTorque = TemplateJson.Number(json, "brakeTorque", seat.brakeTorque, Limits.NotNegative);
            if (json["canUseByPlayer"] is { } player) seat.canUseByPlayer = (bool)player;
            if (json["canUseByAI"] is { } ai) seat.canUseByAI = (bool)ai;
            // Entries are appended to the seat's settings in template order.
            if (json["settings"] is JArray settings)
                foreach (var s in settings)
                    seat.settings.Add(TemplateJson.Read<SitdownInterface.Settings>(s, "a seat setting"));
            index++;
        }
    }

    static Transform Point(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    /// <summary>
    /// Makes a misspelt key fail loudly instead of silently falling back to a default. It looks at
    /// names only, not values, and is case-sensitive: "radius" passes for a slot, "Radius" throws.
    /// An empty object passes.
    /// </summary>
    static void Check(JObject json, string[] keys, string what)
    {
        foreach (var (key, _) in json)
            if (Array.IndexOf(keys, key) < 0) throw new TemplateException($"{what} has no setting \"{key}\"");
    }
}
