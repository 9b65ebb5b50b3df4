/*
 * Checks where a gun's bullets start, which way and how fast they fly, and when a bullet removes
 * itself. BulletTemplate builds the prototype that the gun or a test clones, with a chosen life
 * time. The bullet tests then advance frames and compare the timer and the object's existence with
 * that life time.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Wires;

public class GunTests : GameFixture
{
    static Rigidbody BulletTemplate(float lifeTime)
    {
        var holder = new GameObject("Templates");
        // The inactive holder keeps the template out of the running scene, and lets the tests tell
        // it from fired bullets by activeInHierarchy.
        holder.SetActive(false);
        var go = new GameObject("Bullet");
        go.transform.SetParent(holder.transform, false);
        go.AddComponent<SphereCollider>().radius = 0.05f;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var bullet = go.AddComponent<Bullet>();
        bullet.rb = body;
        bullet.lifeTime = lifeTime;
        return body;
    }

    [Fact]
    public void A_shot_leaves_the_spawn_shifted_in_its_own_frame_along_the_camera_at_the_guns_force()
    {
        var spawn = new GameObject("Spawn").transform;
        spawn.SetPositionAndRotation(new Vector3(1f, 1f, 0f), QuaternionUtil.Euler(0f, 90f, 0f));
        var cam = new GameObject("Cam").transform;
        cam.rotation = QuaternionUtil.Euler(0f, 180f, 0f);
        var gun = new GameObject("Gun").AddComponent<Gun>();
        gun.bulletTemplate = BulletTemplate(1f);
        gun.bulletSpawn = spawn;
        gun.spawnShift = new Vector3(0f, 0f, 0.5f);
        gun.force = 12f;
        Runtime.Frames(1);
        gun.camTransform = cam;
        gun.Shoot();
        var bullet = EngineObject.FindObjectsByType<Bullet>().Single(b => b.gameObject.activeInHierarchy);
        // The spawn looks along +X, so its forward shift of 0.5 lands at x 1.5.
        Assert.Equal(1.5f, bullet.transform.position.X, 3);
        Assert.Equal(0f, bullet.transform.position.Z, 3);
        // The camera is turned 180 degrees and looks along -Z, so a force of 12 gives a Z velocity
        // of -12, although the spawn itself looks along +X.
        Assert.Equal(-12f, bullet.GetComponent<Rigidbody>()!.velocity.Z, 3);

        gun.camTransform = null;
        gun.Shoot();
        var second = EngineObject.FindObjectsByType<Bullet>().Where(b => b.gameObject.activeInHierarchy).Last();
        // Without a camera the shot follows the spawn's forward, so the same 12 now appears on X.
        Assert.Equal(12f, second.GetComponent<Rigidbody>()!.velocity.X, 3);
    }

    [Fact]
    public void A_bullet_goes_once_it_has_lain_still_for_its_life_and_a_fast_one_starts_its_timer_again()
    {
        var template = BulletTemplate(1f);
        var body = EngineObject.Instantiate(template);
        body.gameObject.SetActive(true);
        body.transform.SetParent(null, true);
        Runtime.Frames(30);
        // The timer counts down from 1, and 30 frames use up about half a second of it.
        Assert.InRange(body.GetComponent<Bullet>()!.timer, 0.45f, 0.55f);
        body.velocity = new Vector3(5f, 0f, 0f);
        Runtime.Frames(2);
        // Moving at speed 5 puts the timer back to the full life time, so the time already spent
        // lying still no longer counts.
        Assert.Equal(1f, body.GetComponent<Bullet>()!.timer);
        body.velocity = Vector3.Zero;
        // From the full second, 55 frames leave a little time over and the bullet survives; 10
        // more pass the end. A destroyed engine object converts to false, which the last assertion
        // relies on.
        Runtime.Frames(55);
        Assert.True(body);
        Runtime.Frames(10);
        Assert.False(body);
    }

    [Fact]
    public void A_bullet_with_no_life_time_is_never_removed()
    {
        var body = EngineObject.Instantiate(BulletTemplate(0f));
        body.gameObject.SetActive(true);
        body.transform.SetParent(null, true);
        // Ten times the frames that outlast a life time of 1 show that 0 means no limit, not
        // immediate removal.
        Runtime.Frames(600);
        Assert.True(body);
    }
}
