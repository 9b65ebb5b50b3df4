/*
 * Checks that the level's loose bodies have colliders to stand on, and what becomes of things that
 * end up below the level. The fall tests share one order: start the scene, note the state, capture
 * the log, send the thing down, step frames, then read both the world and the net's log lines. The
 * outcome depends on what fell: a level thing returns to its place, a placed part leaves the
 * building, a teammate is warped to a spawn point, and another body is removed.
 */
using System.Numerics;
using Engine;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>What the laboratory's bodies stand on, and the net that catches whatever falls out of the level anyway.</summary>
public class LevelBodiesTests : ScenesFixture
{
    static void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
    }

    /// <summary>
    /// Horizontal distance only; height is checked separately where it matters.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// Filtering on the context keeps other sources' messages out of the count. The list is locked
    /// while it is read, and ToList hands back a snapshot that later log entries cannot change.
    /// </summary>
    static List<LogEntry> NetLines(List<LogEntry> log, string name)
    {
        lock (log) return log.Where(e => e.Context is FallSafetyNet && e.Message.Contains(name)).ToList();
    }

    /// <summary>Out past the far wall and well under the floor, still falling fast and sideways, as a hard throw through a wall leaves a thing.</summary>
    static void Drop(Rigidbody body, Vector3 where)
    {
        body.position = where;
        // The speed matters as much as the place: a thing put back with this velocity still on it
        // would fly off again, which the later settling checks would show.
        body.velocity = new Vector3(30f, -40f, 0f);
    }

    [Fact]
    public void Every_loose_body_the_level_puts_in_the_play_scene_has_a_solid_collider_of_its_own()
    {
        StartPlay();
        // A kinematic holder (the breakable wall's frame) stays where it is put; a loose body without a collider falls
        // through every floor.
        var bodies = EngineObject.FindObjectsByType<Rigidbody>().Where(b => !b.isKinematic).ToList();
        // Proves that the search finds the level's bodies; an empty list would pass the check
        // below without testing anything.
        Assert.Contains(bodies, b => b.name == "PushBall");
        // A collider counts only if it is not a trigger and belongs to this very body. One under a
        // child that has its own Rigidbody does not hold the parent up.
        var bare = bodies
            .Where(b => !b.GetComponentsInChildren<Collider>().Any(c => !c.isTrigger && c.attachedRigidbody == b))
            .Select(b => SceneDump.PathOf(b.transform))
            .ToList();
        Assert.True(bare.Count == 0, "Bodies without a solid collider fall through the floor: " + string.Join(", ", bare));
    }

    [Theory]
    [InlineData("PlayBall")]
    [InlineData("PushBall")]
    [InlineData("Crate1")]
    [InlineData("CrewChair")]
    [InlineData("LevelCar")]
    public void A_level_thing_fallen_far_below_the_level_is_put_back_where_the_level_built_it_once(string name)
    {
        StartPlay();
        var body = GameObject.Find(name)!.GetComponent<Rigidbody>()!;
        // Copied as values before the drop, so the body's later movement does not alter them.
        var home = (body.transform.position, body.transform.rotation);
        var log = CaptureLog();
        Drop(body, new Vector3(60f, -70f, 60f));
        Runtime.Frames(3);

        // Tight at first, since only three frames have passed since the drop; the limit widens to
        // 0.3 m once the body has had time to bounce and settle.
        Assert.True(Vector3.Distance(home.position, body.position) < 0.1f, $"{name} at {body.position}, built at {home.position}");
        Runtime.Frames(120);
        // Settled there again: the car's springs, long at full stretch, bounce it a little first.
        Assert.True(Vector3.Distance(home.position, body.position) < 0.3f, $"{name} settled at {body.position}, built at {home.position}");
        // The sign is dropped because opposite quaternions mean the same rotation; 0.998 allows a
        // turn of about 7 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(home.rotation, body.rotation)) > 0.998f, $"{name} turned {body.rotation}, built {home.rotation}");
        Assert.True(body.velocity.Length() < 0.2f, body.velocity.ToString());
        var lines = NetLines(log, name + " fell out of the level");
        // One line over all 123 frames shows that the thing was put back once and not caught again
        // and again.
        Assert.Single(lines);
        Assert.Contains("put back where the level has it", lines[0].Message);
    }

    [Fact]
    public void A_level_crate_falling_into_the_kill_zone_is_put_back_rather_than_lost()
    {
        StartPlay();
        var crate = GameObject.Find("Crate2")!.GetComponent<Rigidbody>()!;
        var home = crate.transform.position;
        // Off the level's edge, dropping into the zone that removes placed parts.
        crate.position = new Vector3(40f, -15f, 0f);
        // From y = -15 the crate goes down gradually, so it passes through the kill zone and is
        // not set far beneath it as Drop does.
        crate.velocity = new Vector3(0f, -10f, 0f);
        Runtime.Frames(40);
        Assert.True(crate, "the level's crate was destroyed");
        Assert.True(Vector3.Distance(home, crate.position) < 0.3f, crate.position.ToString());
    }

    [Fact]
    public void A_placed_crate_fallen_far_below_the_level_is_removed_from_the_building()
    {
        StartPlay();
        var manager = BuildingManager.Instance!;
        var crate = manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier("crate")!, new Vector3(6f, 0.5f, 6f), Vector3.Zero, Vector3.One)!;
        Runtime.Frames(5);
        var body = crate.GetComponent<Rigidbody>()!;
        // A kinematic part would not fall under physics, so this and the registration check
        // confirm the starting state that the later assertions rely on.
        Assert.False(body.isKinematic);
        Assert.Contains(crate, manager.RegisteredBuildingParts);
        var log = CaptureLog();
        Drop(body, new Vector3(600f, -70f, 600f));
        Runtime.Frames(3);

        Assert.False(crate.gameObject, "the fallen crate is still there");
        // Compares bare references, so a destroyed crate left behind in the manager's list would
        // still be found.
        Assert.DoesNotContain(manager.RegisteredBuildingParts, p => ReferenceEquals(p, crate));
        var line = Assert.Single(NetLines(log, "fell out of the level"));
        Assert.EndsWith(": removed", line.Message);
    }

    [Fact]
    public void A_teammate_fallen_far_below_the_level_is_warped_to_the_spawn_point_nearest_to_where_it_went_down()
    {
        StartPlay();
        var roster = TeammateController.Instance!;
        roster.SpawnTeammatesDefault();
        // Gives the new teammates time to get going before one of them is sent away.
        Runtime.Frames(40);
        var teammate = roster.Teammates[0];
        var log = CaptureLog();
        // Out beyond the near wall's right end: spawn point 6 at (5, 0, -4) is the nearest one.
        teammate.Warp(new Vector3(7f, -70f, -40f), Quaternion.Identity);
        Runtime.Frames(30);

        var spawn = GameObject.Find("TeammateSpawn6")!.transform.position;
        // Spawn point 6 lies about 36 m away horizontally from where the teammate went down, so
        // being within 1.5 m of it can only come from the warp.
        Assert.True(Flat(spawn, teammate.transform.position) < 1.5f && MathF.Abs(teammate.transform.position.Y) < 1f, $"{teammate.teamateID} at {teammate.transform.position}");
        var lines = NetLines(log, "fell out of the level");
        Assert.Single(lines);
        Assert.EndsWith("warped to TeammateSpawn6", lines[0].Message);
        Runtime.Frames(120);
        Assert.True(teammate.transform.position.Y > -1f, teammate.transform.position.ToString());
        // Counted again after 120 more frames: a teammate that dropped through the floor at the
        // spawn point would have added a second line.
        Assert.Single(NetLines(log, "fell out of the level"));
    }

    [Fact]
    public void Any_other_body_fallen_far_below_the_level_is_removed()
    {
        StartPlay();
        var pellet = new GameObject("Pellet");
        // A bare body that is neither built by the level, placed by the manager nor a teammate, so
        // it gets the net's remaining treatment.
        pellet.AddComponent<SphereCollider>().radius = 0.02f;
        var body = pellet.AddComponent<Rigidbody>();
        body.mass = 0.01f;
        // One frame lets the new body join the simulation before it is moved.
        Runtime.Frames(1);
        var log = CaptureLog();
        Drop(body, new Vector3(0f, -70f, 600f));
        Runtime.Frames(3);
        Assert.False(pellet);
        var line = Assert.Single(NetLines(log, "Pellet"));
        Assert.EndsWith(": removed", line.Message);
    }
}
