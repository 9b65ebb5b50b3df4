using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Navigation;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The laboratory's doors: the entrance hall's double gate with its wicket, the hinged doors of the workshop, the
/// lounge and the arcade, and the office's sliding door that opens by itself. Each door stands in its doorway facing
/// the test hall; its leaves are solid but on a layer the teammates' mesh ignores, so the mesh runs through every
/// doorway and a closed door is opened rather than walked around.
/// </summary>
public static class LaboratoryDoors
{
    public const string DoorsLayerName = "Doors", PlayerLayerName = "Player";
    public const string DoorNameKey = "interactables/door", GateNameKey = "interactables/gate", WicketNameKey = "interactables/wicket";
    public const string ClosedDescrKey = "doors/closed_descr";

    public static int DoorsLayer => LayerMask.GetOrAddLayer(DoorsLayerName);
    public static int PlayerLayer => LayerMask.GetOrAddLayer(PlayerLayerName);

    const float Thickness = 0.06f;
    // Clear of the door frames, which stand 0.24 m out of the doorway's middle plane.
    const float FoldOffset = 0.3f;

    static readonly Color LeafColor = new(0.48f, 0.56f, 0.66f);
    static readonly Color WicketColor = new(0.56f, 0.64f, 0.74f);
    static readonly Color Handle = new(0.85f, 0.86f, 0.88f);
    static readonly Color Rail = new(0.30f, 0.32f, 0.36f);

    /// <summary>Builds every door under <paramref name="level"/>; the doorways are those the level leaves in its walls.</summary>
    public static void Build(Transform level, Vector3 gateDoorway, float gateWidth, float gateHeight, (Vector3 at, bool east)[] sideDoorways, float width, float height)
    {
        var clip = OpenCloseClip();
        Gate(level, gateDoorway, gateWidth, gateHeight, clip);
        string[] names = { "WorkshopDoor", "LoungeDoor", "ArcadeDoor" };
        int[] states = { 1, 0, 0 };
        float[] angles = { 175f, 90f, 90f };
        for (int i = 0; i < names.Length; i++)
            HingedDoor(level, names[i], sideDoorways[i].at, sideDoorways[i].east, width, height, states[i], angles[i], clip);
        SlidingDoor(level, "OfficeDoor", sideDoorways[3].at, sideDoorways[3].east, width, height, clip);
    }

    /// <summary>The doors' open and close sound: a soft knock with a short rattle.</summary>
    static AudioClip OpenCloseClip()
    {
        const int rate = 22050;
        var samples = new float[rate / 4];
        var random = new Random(42);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float knock = 0.45f * MathF.Exp(-t * 30f) * MathF.Sin(2f * MathF.PI * 140f * t);
            float rattle = 0.08f * MathF.Exp(-t * 14f) * ((float)random.NextDouble() * 2f - 1f);
            samples[i] = knock + rattle;
        }
        return AudioClip.FromSamples("DoorOpenClose", samples, 1, rate);
    }

    static Door NewDoor(Transform level, string name, Vector3 at, Quaternion facing, string nameKey, AudioClip clip)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(level, false);
        go.transform.SetPositionAndRotation(at, facing);
        var door = go.AddComponent<Door>();
        door.interactableName = nameKey;
        door.doorID = name;
        door.openCloseClip = clip;
        return door;
    }

    // Facing the test hall: the west rooms' doors look along +X, the east rooms' along -X.
    static Quaternion TowardsHall(bool east) => QuaternionUtil.Euler(0f, east ? -90f : 90f, 0f);

    static void HingedDoor(Transform level, string name, Vector3 at, bool east, float width, float height, int state, float angle, AudioClip clip)
    {
        var door = NewDoor(level, name, at, TowardsHall(east), DoorNameKey, clip);
        door._doorState = state;
        door._closedDescrKey = ClosedDescrKey;
        float hinge = -width / 2 + 0.03f, length = width - 0.06f;
        var leaf = Leaf(door.transform, "Leaf", new Vector3(hinge, 0f, 0f));
        Panel(leaf, door, "Panel", new Vector3(length / 2, (height - 0.04f) / 2, 0f), new Vector3(length, height - 0.04f, Thickness), LeafColor);
        Knobs(leaf, new Vector3(length - 0.12f, 1.0f, 0f));
        // A leaf that folds right back against the wall moves out of the frame as it turns.
        bool folds = angle > 120f;
        var data = new Door.DoorData
        {
            _pivot = leaf,
            useRot = true,
            // Opened from the hall the leaf swings into the room (-1), from the room into the hall (+1).
            openedRot1 = new Vector3(0f, angle, 0f),
            openedRot2 = new Vector3(0f, -angle, 0f),
            usePos = folds,
            closedPos = leaf.localPosition,
            openedPos1 = leaf.localPosition + (folds ? new Vector3(0f, 0f, -FoldOffset) : Vector3.Zero),
            openedPos2 = leaf.localPosition + (folds ? new Vector3(0f, 0f, FoldOffset) : Vector3.Zero),
            // Both open places along the hinge side, beside the way through, never across it.
            obstacle = folds
                ? Obstacle(door.transform, new Vector3(hinge - length / 2, height / 2, 0f), new Vector3(length + 0.1f, height, 2 * (FoldOffset + 0.2f)))
                : Obstacle(door.transform, new Vector3(hinge, height / 2, 0f), new Vector3(0.1f, height, 2 * length)),
        };
        door._doors = new[] { data };
        door.interactPoint = Point(door.transform, "InteractPoint", new Vector3(0f, 0f, 1.2f));
        door.waitPoints.Add(Point(door.transform, "WaitPoint Hall", new Vector3(0.5f, 0f, 1.6f)));
        door.waitPoints.Add(Point(door.transform, "WaitPoint Room", new Vector3(0.5f, 0f, -1.6f)));
        TeammateTriggers(door, width, height);
        door.gameObject.SetActive(true);
    }

    /// <summary>The door's trigger object over both sides, with a teammate volume on each side facing the way through.</summary>
    static void TeammateTriggers(Door door, float width, float height)
    {
        var trigger = Trigger(door.transform, "Trigger", new Vector3(0f, height / 2, 0f), new Vector3(width, height, 3f));
        door.trigger = trigger.gameObject.AddComponent<DoorTrigger>();
        door.trigger.door = door;
        foreach (var side in new[] { 1f, -1f })
        {
            var volume = Trigger(trigger.transform, side > 0 ? "TeammateTrigger Hall" : "TeammateTrigger Room", new Vector3(0f, 0f, side * 1f), new Vector3(width, height, 1f));
            // A teammate coming from this side walks against the side's direction: the leaf swings away from it.
            volume.transform.localRotation = QuaternionUtil.Euler(0f, side > 0 ? 180f : 0f, 0f);
            volume.gameObject.AddComponent<TeammateDoorTrigger>().door = door;
        }
    }

    static void SlidingDoor(Transform level, string name, Vector3 at, bool east, float width, float height, AudioClip clip)
    {
        var door = NewDoor(level, name, at, TowardsHall(east), DoorNameKey, clip);
        door._doorState = 0;
        // It opens for whoever comes; there is nothing to remember.
        door.rememberState = false;
        door._closedDescrKey = ClosedDescrKey;
        float length = width - 0.04f;
        var leaf = Leaf(door.transform, "Leaf", Vector3.Zero);
        Panel(leaf, door, "Panel", new Vector3(0f, (height - 0.04f) / 2, 0f), new Vector3(length, height - 0.04f, Thickness), LeafColor);
        Panel(leaf, null, "Window", new Vector3(0f, 1.55f, 0f), new Vector3(0.5f, 0.7f, Thickness + 0.01f), new Color(0.62f, 0.80f, 0.92f));
        Panel(leaf, null, "Pull", new Vector3(length / 2 - 0.15f, 1.0f, 0f), new Vector3(0.04f, 0.4f, Thickness + 0.04f), Handle);
        // Into the wall beside the doorway, the same pocket from either side.
        float slide = width - 0.03f;
        door._doors = new[]
        {
            new Door.DoorData
            {
                _pivot = leaf, useRot = false, usePos = true,
                closedPos = Vector3.Zero, openedPos1 = new Vector3(-slide, 0f, 0f), openedPos2 = new Vector3(-slide, 0f, 0f),
                obstacle = Obstacle(door.transform, new Vector3(-slide, height / 2, 0f), new Vector3(length, height, 0.1f)),
            },
        };
        door.interactPoint = Point(door.transform, "InteractPoint", new Vector3(0f, 0f, 1.2f));
        door.waitPoints.Add(Point(door.transform, "WaitPoint Hall", new Vector3(0.5f, 0f, 1.6f)));
        door.waitPoints.Add(Point(door.transform, "WaitPoint Room", new Vector3(0.5f, 0f, -1.6f)));

        var opener = door.gameObject.AddComponent<AutoOpener>();
        opener.door = door;
        // The teammates' body capsules (layer 2) count as well: they walk the mesh through the doorway and would
        // otherwise stand at the shut leaf, so the office's desks could never be reached.
        opener.layer = (1 << PlayerLayer) | (1 << 2);
        opener.trigger1 = Zone(door.transform, opener, "Zone Hall", +1f, width, height);
        opener.trigger2 = Zone(door.transform, opener, "Zone Room", -1f, width, height);
        door.gameObject.SetActive(true);
    }

    static BoxCollider Zone(Transform door, AutoOpener opener, string name, float side, float width, float height)
    {
        // Reaches about 2 m out from the doorway.
        var zone = Trigger(door, name, new Vector3(0f, height / 2, side * 1.1f), new Vector3(width + 0.4f, height, 2f));
        var relay = zone.gameObject.AddComponent<TriggerRelay>();
        relay.myCollider = zone;
        relay.onEnter.AddPersistentListener(opener, nameof(AutoOpener.EnterTrigger));
        relay.onExit.AddPersistentListener(opener, nameof(AutoOpener.ExitTrigger));
        return zone;
    }

    /// <summary>The double gate, open against the entrance hall's front wall, with a wicket in its left leaf.</summary>
    static void Gate(Transform level, Vector3 at, float width, float height, AudioClip clip)
    {
        // Facing into the entrance hall, the side it stands open to.
        var gate = NewDoor(level, "MainGate", at, QuaternionUtil.Euler(0f, 180f, 0f), GateNameKey, clip);
        gate._doorState = 1;
        float half = width / 2, hinge = half - 0.03f, length = half - 0.05f, h = height - 0.04f;
        const float angle = 140f;
        var datas = new List<Door.DoorData>();
        Door? wicket = null;
        foreach (float side in new[] { -1f, 1f })
        {
            var leaf = Leaf(gate.transform, side < 0 ? "LeafLeft" : "LeafRight", new Vector3(side * hinge, 0f, 0f));
            // Leaf space: the leaf runs from its hinge towards the middle along x (mirrored for the right leaf).
            float dir = -side;
            if (side < 0)
            {
                // Around the wicket's opening: two stiles and a head rail.
                const float from = 0.45f, to = 1.45f, top = 2.1f;
                Panel(leaf, gate, "Stile", new Vector3(dir * (0.02f + from) / 2, h / 2, 0f), new Vector3(from - 0.02f, h, Thickness), LeafColor);
                Panel(leaf, gate, "Stile", new Vector3(dir * (to + length) / 2, h / 2, 0f), new Vector3(length - to, h, Thickness), LeafColor);
                Panel(leaf, gate, "Head", new Vector3(dir * (from + to) / 2, (top + h) / 2, 0f), new Vector3(to - from, h - top, Thickness), LeafColor);
                wicket = Wicket(leaf, new Vector3(dir * (from + to) / 2, 0f, 0f), to - from - 0.02f, top - 0.02f, clip);
                foreach (var provider in wicket.GetComponentsInChildren<InteractableProvider>(true))
                {
                    var go = provider.gameObject;
                    EngineObject.DestroyImmediate(provider);
                    var both = go.AddComponent<WicketLeafProvider>();
                    both.wicket = wicket;
                    both.gate = gate;
                }
            }
            else Panel(leaf, gate, "Panel", new Vector3(dir * length / 2, h / 2, 0f), new Vector3(length, h, Thickness), LeafColor);
            Panel(leaf, null, "Rail", new Vector3(dir * length / 2, 2.3f, 0f), new Vector3(length, 0.08f, Thickness + 0.02f), Rail);
            Knobs(leaf, new Vector3(dir * (length - 0.1f), 1.1f, 0f));
            // Turning through the hall or the test hall, the leaf moves off the frame to fold back by the wall.
            datas.Add(new Door.DoorData
            {
                _pivot = leaf, useRot = true, usePos = true,
                openedRot1 = new Vector3(0f, -side * angle, 0f),
                openedRot2 = new Vector3(0f, side * angle, 0f),
                closedPos = leaf.localPosition,
                openedPos1 = leaf.localPosition + new Vector3(0f, 0f, -FoldOffset),
                openedPos2 = leaf.localPosition + new Vector3(0f, 0f, FoldOffset),
                obstacle = Obstacle(gate.transform, new Vector3(side * (hinge + 0.8f), height / 2, 0f), new Vector3(1.6f, height, 3f)),
            });
        }
        gate._doors = datas.ToArray();
        gate.interactPoint = Point(gate.transform, "InteractPoint", new Vector3(0f, 0f, 1.5f));
        gate.waitPoints.Add(Point(gate.transform, "WaitPoint Hall", new Vector3(0f, 0f, 2f)));
        gate.waitPoints.Add(Point(gate.transform, "WaitPoint TestHall", new Vector3(0f, 0f, -2f)));
        var controller = gate.gameObject.AddComponent<BigDoorController>();
        controller.bigDoor = gate;
        controller.smallDoor = wicket;
        gate.gameObject.SetActive(true);
    }

    static Door Wicket(Transform gateLeaf, Vector3 bottomCentre, float width, float height, AudioClip clip)
    {
        var wicket = NewDoor(gateLeaf, "Wicket", Vector3.Zero, Quaternion.Identity, WicketNameKey, clip);
        wicket.transform.localPosition = bottomCentre;
        wicket.transform.localRotation = Quaternion.Identity;
        wicket._doorState = 0;
        wicket._closedDescrKey = ClosedDescrKey;
        float hinge = -width / 2 + 0.02f, length = width - 0.04f;
        var leaf = Leaf(wicket.transform, "Leaf", new Vector3(hinge, 0f, 0f));
        Panel(leaf, wicket, "Panel", new Vector3(length / 2, height / 2, 0f), new Vector3(length, height, Thickness - 0.01f), WicketColor);
        Knobs(leaf, new Vector3(length - 0.1f, 1.0f, 0f));
        wicket._doors = new[]
        {
            new Door.DoorData
            {
                _pivot = leaf, useRot = true,
                openedRot1 = new Vector3(0f, 90f, 0f), openedRot2 = new Vector3(0f, -90f, 0f),
                obstacle = Obstacle(wicket.transform, new Vector3(hinge, height / 2, 0f), new Vector3(0.1f, height, 2 * length)),
            },
        };
        wicket.interactPoint = Point(wicket.transform, "InteractPoint", new Vector3(0f, 0f, 1f));
        wicket.gameObject.SetActive(true);
        return wicket;
    }

    static Transform Leaf(Transform door, string name, Vector3 hinge)
    {
        var leaf = new GameObject(name);
        leaf.layer = DoorsLayer;
        leaf.transform.SetParent(door, false);
        leaf.transform.localPosition = hinge;
        return leaf.transform;
    }

    /// <summary>A box of the leaf; a solid one presents the door to whoever aims at it.</summary>
    static void Panel(Transform leaf, Door? door, string name, Vector3 center, Vector3 size, Color color)
    {
        var go = Primitives.Create(PrimitiveType.Cube, color, name);
        go.layer = DoorsLayer;
        go.transform.SetParent(leaf, false);
        go.transform.localPosition = center;
        go.transform.localScale = size;
        if (door == null) return;
        go.AddComponent<BoxCollider>();
        go.AddComponent<InteractableProvider>().providedInterface = door;
    }

    static void Knobs(Transform leaf, Vector3 at)
    {
        foreach (float face in new[] { 1f, -1f })
            Panel(leaf, null, "Knob", at + new Vector3(0f, 0f, face * (Thickness / 2 + 0.03f)), new Vector3(0.12f, 0.04f, 0.05f), Handle);
    }

    static NavMeshObstacle Obstacle(Transform door, Vector3 center, Vector3 size)
    {
        var go = new GameObject("Obstacle");
        go.transform.SetParent(door, false);
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.shape = NavMeshObstacleShape.Box;
        obstacle.center = center;
        obstacle.size = size;
        obstacle.carving = true;
        obstacle.enabled = false;
        return obstacle;
    }

    static BoxCollider Trigger(Transform parent, string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name) { layer = 2 };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = center;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return box;
    }

    static Transform Point(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go.transform;
    }
}
