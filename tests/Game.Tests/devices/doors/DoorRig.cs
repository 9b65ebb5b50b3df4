/*
 * Builds the door that the door tests share, with one leaf and one navigation obstacle, and gives
 * helpers to read the leaf's pose and place points. Build returns the door already active unless
 * told otherwise; tests then run a frame before relying on its start-up.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game.Tests.Devices.Doors;

/// <summary>A one-leaf hinged door at the origin facing +Z, its open poses a quarter turn either way.</summary>
static class DoorRig
{
    /// <summary>
    /// Open1 is the pose for state -1 and Open2 the pose for state 1.
    /// </summary>
    public static readonly Vector3 Open1 = new(0f, -90f, 0f), Open2 = new(0f, 90f, 0f);

    /// <summary>
    /// The default state is 1, an open door, so tests that need a closed one must pass 0.
    /// </summary>
    public static Door Build(string id = "", int state = 1, bool remember = true, bool activate = true, Transform? parent = null)
    {
        var go = new GameObject("TestDoor");
        // The object stays inactive while it is assembled, so the door does not start before its
        // id, state and leaves are set. Pass activate: false to change more fields or subscribe to
        // events first, then activate the object yourself.
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(go.transform, false);
        leaf.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 0.05f);
        var obstacleObject = new GameObject("Obstacle");
        obstacleObject.transform.SetParent(go.transform, false);
        var obstacle = obstacleObject.AddComponent<NavMeshObstacle>();
        obstacle.carving = true;
        var door = go.AddComponent<Door>();
        door.doorID = id;
        door._doorState = state;
        door.rememberState = remember;
        door._doors = new[]
        {
            new Door.DoorData { _pivot = leaf.transform, obstacle = obstacle, useRot = true, openedRot1 = Open1, openedRot2 = Open2 },
        };
        if (activate) go.SetActive(true);
        return door;
    }

    public static Transform Leaf(Door door) => door.Doors[0].Pivot!;

    /// <summary>Degrees between the leaf's local rotation and a pose given in Euler degrees.</summary>
    public static float AngleTo(Door door, Vector3 euler) => QuaternionUtil.Angle(Leaf(door).localRotation, QuaternionUtil.Euler(euler));

    public static Transform Point(string name, Vector3 position)
    {
        var t = new GameObject(name).transform;
        t.position = position;
        return t;
    }
}
