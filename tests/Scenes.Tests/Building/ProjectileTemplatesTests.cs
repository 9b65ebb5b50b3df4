/*
 * Fires, sticks and bursts the projectile templates to check that they hit what they should and
 * leave nothing behind. ProjectileTemplates.Template supplies the template, Instantiate makes the
 * shot, and SetDirection sends it off, so speeds must be set before that call. The tests then run
 * frames until the shot is destroyed or stuck, and read its body, parent, label or the names of
 * the live objects. A destroyed shot converts to false, which the loops use to stop.
 */
using System.Numerics;
using Engine;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.Building;

public class ProjectileTemplatesTests : ScenesFixture
{
    /// <summary>
    /// Inactive objects are left out, so only what is live in the scene counts as a leftover.
    /// </summary>
    static List<string> Live() => SceneManager.AllObjects().Where(o => o.activeInHierarchy).Select(o => o.name).ToList();

    [Theory]
    [InlineData("ColaShot")]
    [InlineData("Grenade")]
    public void What_a_burst_leaves_behind_removes_itself_once_played(string name)
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var template = ProjectileTemplates.Template(name).GetComponent<Projectile>()!;
        var shot = EngineObject.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        // Down and slightly forward from 1 above the floor, so the shot soon meets it.
        shot.SetDirection(new Vector3(0f, -1f, 0.2f));
        Runtime.FramesUntil(() => !shot, 120);
        var left = Live();
        // The remains have to be seen first, or their absence 240 frames later would prove
        // nothing.
        Assert.Contains(left, n => n is "ExplodeEffect" or "Explosion(Clone)");
        Runtime.Frames(240);
        left = Live();
        Assert.DoesNotContain(left, n => n is "ExplodeEffect" or "Explosion(Clone)" or "Explosion" || n.StartsWith(name));
    }

    [Fact]
    public void Every_projectile_template_is_named_for_its_instances_and_carries_its_behaviour()
    {
        foreach (var name in ProjectileTemplates.Names)
        {
            var template = ProjectileTemplates.Template(name);
            Assert.Equal(name, template.name);
            // Without the (Clone) ending an instance bears its template's name, which lets the
            // burst test find leftover shots by prefix.
            Assert.Equal(name, EngineObject.Instantiate(template).name.Replace("(Clone)", ""));
        }
        Assert.IsType<Fireworks>(ProjectileTemplates.Template("Firework").GetComponent<Projectile>());
        Assert.Equal(3, ProjectileTemplates.Template("Firework").GetComponent<FireworksVFX>()!.vfxs.Count);
        Assert.NotNull(ProjectileTemplates.Template("Bolt").GetComponent<CrossbowBullet>());
        var dart = ProjectileTemplates.Template("SleepDart").GetComponent<Projectile>()!;
        Assert.True(dart.isSleepDart);
        Assert.Equal(10f, dart.sleepTime);
        Assert.Equal(20f, ProjectileTemplates.Template("Grenade").GetComponent<Grenade>()!.force);
        var charge = ProjectileTemplates.Template("DynamiteCharge").GetComponent<DynamiteActive>()!;
        Assert.Equal(4f, charge.time);
        Assert.True(charge.impact!.autoDestroy);
        Assert.Equal(ImpactPropagator.Mode.Request, charge.impact.mode);
        Assert.NotNull(charge.lblTimer);
    }

    /// <summary>The fastest the projectile flies: its launch speed, a grenade's throw, a rocket's bounce.</summary>
    static float TopSpeed(Projectile p) => p switch
    {
        Grenade g => MathF.Max(g.velocity, g.force),
        Fireworks f => MathF.Max(f.velocity, f._speed),
        _ => p.velocity,
    };

    [Theory]
    [InlineData("AirsoftBB")]
    [InlineData("ColaShot")]
    [InlineData("Firework")]
    [InlineData("Bolt")]
    [InlineData("SleepDart")]
    [InlineData("Grenade")]
    public void A_projectile_at_its_top_speed_stops_at_a_thin_wall_and_its_hit_is_handled(string name)
    {
        // 2 cm thick: every projectile covers many times that between two steps.
        const float front = 5f, thickness = 0.02f;
        var wall = new GameObject("Wall");
        // Half the thickness is added so that the near face, not the centre, lies at z 5; the
        // centre is at 5.01.
        wall.transform.position = new Vector3(0f, 1f, front + thickness / 2f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, thickness);
        var template = ProjectileTemplates.Template(name).GetComponent<Projectile>()!;
        float speed = TopSpeed(template);
        // One physics step has to cover more than 10 x 0.02 = 0.2, or the shot could not skip the
        // wall and the test would pass for free. With a step of 0.02 s that means more than 10
        // m/s.
        Assert.True(speed * Time.fixedDeltaTime > 10f * thickness, $"{name} at {speed} m/s is no test of a thin wall");
        var shot = EngineObject.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        // A rocket and a grenade have a second speed field, set below as well, so the top speed
        // holds whichever one is used for the flight.
        shot.velocity = speed;
        if (shot is Fireworks rocket) rocket._speed = speed;
        if (shot is Grenade grenade) grenade.force = speed;
        shot.SetDirection(Vector3.UnitZ);
        var body = shot.rb!;
        var log = CaptureLog();

        float farthest = 0f;
        for (int i = 0; i < 90 && shot; i++)
        {
            Runtime.Frames(1);
            // The frame just run may have destroyed the shot, so it is asked again before the body
            // is read.
            if (shot) farthest = MathF.Max(farthest, body.position.Z);
        }
        Assert.True(farthest < front, $"{name} reached z {farthest}, past the wall's face at {front}");
        switch (name)
        {
            case "ColaShot" or "Grenade":
                Assert.False(shot, $"{name} did not burst at the wall");
                break;
            case "Bolt" or "SleepDart":
                Assert.Same(wall.transform, shot.transform.parent);
                Assert.True(body.isKinematic);
                break;
            case "Firework":
                // More than half the launch speed must be left, pointing backwards: a rocket sent
                // off at 20 has to be below -10.
                Assert.True(body.velocity.Z < -0.5f * speed, $"the rocket did not bounce back: {body.velocity}");
                break;
            default:
                // Of the names above only AirsoftBB gets here, and gravity switched on is the sign
                // that its hit was handled.
                Assert.True(body.useGravity, "the pellet never felt its touch");
                break;
        }
        if (name == "SleepDart") Assert.Contains(log, e => e.Message == "Collide Wall");
    }

    [Fact]
    public void A_lit_charges_label_counts_down_and_goes_with_the_charge_at_the_blast()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var charge = EngineObject.Instantiate(ProjectileTemplates.Template("DynamiteCharge").GetComponent<DynamiteActive>()!, new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        charge.active = true;
        var label = charge.lblTimer!;
        Runtime.Frames(2);
        Assert.True(label.gameObject.activeInHierarchy);
        // Two frames into a 4 s countdown slightly less than 4 s is left, so the label must not
        // cut the fraction off and show 3.
        Assert.Equal("00:04", label.text);

        // Allows 4 x 60 + 10 = 250 frames, the full countdown at 60 frames a second and ten to
        // spare.
        Runtime.FramesUntil(() => charge.timer <= 0f, (int)(charge.time * 60f) + 10);
        Assert.True(charge.timer <= 0f);
        Assert.Equal("00:00", label.text);
        // Burst: the charge lingers for its blast, its countdown does not.
        Assert.True(charge);
        Assert.False(label.gameObject.activeInHierarchy, "the countdown still hangs where the charge burst");
        // The charge must still be there 60 frames after the burst and be gone after 40 more,
        // which puts its lingering between those two marks.
        Runtime.Frames(60);
        Assert.True(charge);
        Assert.False(label.gameObject.activeInHierarchy);
        Runtime.Frames(40);
        Assert.False(charge);
    }

    [Theory]
    [InlineData("Bolt")]
    [InlineData("SleepDart")]
    public void A_projectile_stuck_in_a_stretched_wall_keeps_its_shape_and_stays_with_the_wall(string name)
    {
        // As the level builds its walls: a unit cube scaled to the wall's size.
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 1f, 5.05f);
        // The near face is at 5.05 - 0.1 / 2 = 5. The scale is uneven, so a projectile simply hung
        // under this wall would be stretched 32 times on X and squashed to a tenth on Z.
        wall.transform.localScale = new Vector3(32f, 6f, 0.1f);
        wall.AddComponent<BoxCollider>();
        var template = ProjectileTemplates.Template(name).GetComponent<Projectile>()!;
        var shot = EngineObject.Instantiate(template, new Vector3(0.3f, 1f, 0f), Quaternion.Identity);
        // A little askew, as a shot rarely meets a wall square on.
        shot.SetDirection(new Vector3(0.1f, 0.05f, 1f));
        // Taken before the hit: how far each transform of the shot lies from its origin, with the
        // shot itself at 0. The same distances must hold within 0.01 once it is stuck.
        var offsets = shot.GetComponentsInChildren<Transform>().ToDictionary(t => t, t => Vector3.Distance(t.position, shot.transform.position));
        Runtime.FramesUntil(() => shot.rb!.isKinematic, 60);

        Assert.True(shot.transform.IsChildOf(wall.transform));
        foreach (var (part, distance) in offsets)
            Assert.InRange(Vector3.Distance(part.position, shot.transform.position), distance - 0.01f, distance + 0.01f);
        // This is the scale in the world, which has to stay near 1 although the wall it hangs
        // under is scaled by 32, 6 and 0.1.
        var scale = shot.transform.lossyScale;
        Assert.InRange(scale.X, 0.99f, 1.01f);
        Assert.InRange(scale.Y, 0.99f, 1.01f);
        Assert.InRange(scale.Z, 0.99f, 1.01f);
        var stuck = shot.transform.position;
        // Moving the wall shows that the shot is carried by it and has not merely stopped at that
        // point in the world.
        wall.transform.position += new Vector3(0f, 0f, 1f);
        Runtime.Frames(1);
        Assert.InRange(Vector3.Distance(shot.transform.position, stuck + new Vector3(0f, 0f, 1f)), 0f, 0.01f);
    }
}
