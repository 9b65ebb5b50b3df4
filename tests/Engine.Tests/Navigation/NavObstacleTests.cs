/*
 * Tests how obstacles cut holes into a baked mesh and how the mesh follows when they change. Most
 * tests put an obstacle in the one doorway between two halves of a room, bake, change the
 * obstacle, run frames and read the path status from West to East: Partial while the doorway is
 * carved shut, Complete once it is open. The frames matter, because the mesh is replaced while the
 * engine runs and not at the moment a property is set.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavObstacleTests : NavFixture
{
    static readonly Vector3 West = new(-3f, 0f, 0f), East = new(3f, 0f, 0f);

    /// <summary>A room split by a wall along z at x = 0 with a 2 m doorway at z in [-1, 1], and an obstacle standing in it.</summary>
    static NavMeshObstacle DoorwayWithObstacle(NavMeshObstacleShape shape = NavMeshObstacleShape.Box)
    {
        Floor();
        WallAlongZ(0f, -6f, -1f);
        WallAlongZ(0f, 1f, 6f);
        var door = new GameObject("Door");
        door.transform.position = new Vector3(0f, 1f, 0f);
        var o = door.AddComponent<NavMeshObstacle>();
        o.shape = shape;
        // The box fills the 2 m doorway exactly. The 1.6 m wide capsule leaves 0.2 m on either
        // side, too little for an agent of radius 0.3.
        o.size = shape == NavMeshObstacleShape.Box ? new Vector3(0.2f, 2f, 2f) : new Vector3(1.6f, 2f, 1.6f);
        o.carving = true;
        return o;
    }

    static NavMeshPathStatus Through() => Path(West, East).status;

    static void FramesUntilChanged(NavMeshSurface s)
    {
        // Call this right after the change, before running frames: the wait is for data other than
        // what the surface holds now, so a swap that had already happened would be missed.
        var old = s.navMeshData;
        Runtime.FramesUntil(() => s.navMeshData != old, 120);
    }

    [Theory]
    [InlineData(NavMeshObstacleShape.Box)]
    [InlineData(NavMeshObstacleShape.Capsule)]
    public void A_carving_obstacle_closes_the_doorway_until_it_is_disabled(NavMeshObstacleShape shape)
    {
        var door = DoorwayWithObstacle(shape);
        var surface = Bake();
        Assert.Equal(NavMeshPathStatus.Partial, Through());

        door.enabled = false;
        FramesUntilChanged(surface);
        Assert.Equal(NavMeshPathStatus.Complete, Through());

        door.enabled = true;
        FramesUntilChanged(surface);
        Assert.Equal(NavMeshPathStatus.Partial, Through());
    }

    [Fact]
    public void Switching_carving_off_and_on_opens_and_closes_the_mesh()
    {
        var door = DoorwayWithObstacle();
        var surface = Bake();
        door.carving = false;
        FramesUntilChanged(surface);
        Assert.Equal(NavMeshPathStatus.Complete, Through());
        door.carving = true;
        FramesUntilChanged(surface);
        Assert.Equal(NavMeshPathStatus.Partial, Through());
    }

    [Fact]
    public void The_carved_footprint_grows_by_the_agent_radius()
    {
        Floor();
        var o = new GameObject("Crate").AddComponent<NavMeshObstacle>();
        o.size = new Vector3(1f, 1f, 1f);
        o.carving = true;
        o.transform.position = new Vector3(0f, 0.5f, 0f);
        Bake();
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 0f, 0f), out var h, 2f, NavMesh.AllAreas));
        // The footprint's side is at 0.5; the mesh keeps the radius (0.3) more away from it.
        Assert.InRange(MathF.Max(MathF.Abs(h.position.X), MathF.Abs(h.position.Z)), 0.79f, 0.91f);
    }

    [Fact]
    public void A_moving_obstacle_carves_its_new_place_once_it_has_rested()
    {
        var door = DoorwayWithObstacle();
        var surface = Bake();
        // At its new place the box spans z = 3 to 5, or 2.7 to 5.3 with the agent radius, so the
        // new hole stays clear of West at z = 0.
        door.transform.position = new Vector3(-3f, 1f, 4f); // out of the doorway
        Runtime.Frames(10); // under the time to stationary: the old place stays carved
        Assert.Equal(NavMeshPathStatus.Partial, Through());
        Runtime.FramesUntil(() => Through() == NavMeshPathStatus.Complete, 120);
        // The old place opening is half of the move; the mesh must also be missing where the
        // obstacle now stands.
        Assert.False(NavMesh.SamplePosition(new Vector3(-3f, 0f, 4f), out _, 0.05f, NavMesh.AllAreas));
        Assert.True(Time.time >= door.carvingTimeToStationary);
    }

    [Fact]
    public void A_non_carving_obstacle_leaves_the_mesh_alone()
    {
        var door = DoorwayWithObstacle();
        door.carving = false;
        var surface = Bake();
        var mesh = surface.navMeshData;
        Runtime.Frames(5);
        // Same object, not merely equal data: an obstacle that does not carve must not cause a
        // rebuild.
        Assert.Same(mesh, surface.navMeshData);
        Assert.Equal(NavMeshPathStatus.Complete, Through());
    }
}
