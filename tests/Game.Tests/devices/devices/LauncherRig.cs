/*
 * Builds a gun that can fire without a character, for tests of launchers and projectiles. Make
 * wires a launcher and a device on a switched-off object, switches it on, and records the
 * projectiles spawned from then on. Pellet makes the projectile template and can be used without
 * the rig. Both rely on inactive objects not waking, so fields must be set before activation or
 * copying.
 */
using System.Numerics;
using Engine;
using Keldra.Core;

namespace Game.Tests.Devices.Devices;

/// <summary>A gun floating in empty space: a device with a launcher, a muzzle aiming along +z and a pellet template.</summary>
sealed class LauncherRig
{
    public Device device = null!;
    public DeviceProjectileHandler launcher = null!;
    public Transform muzzle = null!;
    public Projectile template = null!;
    /// <summary>The frame of every projectile spawned, in order.</summary>
    public readonly List<int> shots = new();
    /// <summary>
    /// Filled together with shots, so the same index gives a projectile and the frame it appeared
    /// in.
    /// </summary>
    public readonly List<Projectile> spawned = new();

    public static LauncherRig Make(int clip = 10, float firePerMinute = 120f, float reload = 2f, bool multiple = false, int burst = 1,
        ActivateMode floor = ActivateMode.Switch, bool withTemplate = true, bool settle = true, Action<GameObject>? before = null)
    {
        var rig = new LauncherRig();
        rig.template = Pellet("Pellet");
        var go = new GameObject("Gun");
        // Kept off until all is wired, so the components wake with their settings in place. The
        // before callback is the last chance to add or change something.
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        rig.muzzle = new GameObject("Muzzle").transform;
        rig.muzzle.SetParent(go.transform, false);
        rig.muzzle.localPosition = new Vector3(0f, 0f, 0.5f);
        rig.launcher = go.AddComponent<DeviceProjectileHandler>();
        rig.launcher.Setup(new ProjectileMagazineSettings
        {
            clipSize = clip, firePerMinute = firePerMinute, reloadTime = reload, useMultipleLaunchMode = multiple,
            projectile = withTemplate ? rig.template : null,
        }, rig.muzzle);
        rig.launcher.director = rig.muzzle;
        rig.launcher.burstCount = burst;
        rig.device = go.AddComponent<Device>();
        rig.device.SetActivationMode(ActivateMode.Trigger, new OverrideActivationMode { activateModeFloor = floor, activateModeMountable = floor });
        rig.device.AddRigidbody(body);
        before?.Invoke(go);
        go.SetActive(true);
        // Hears the global event, so projectiles from other sources are recorded too.
        EventsManager<GameActions>.AddListener<Projectile>(GameActions.ProjectileSpawned, p =>
        {
            rig.shots.Add(Time.frameCount);
            rig.spawned.Add(p);
        });
        Runtime.Frames(1);
        // A freshly started launcher waits one shot interval.
        if (settle) Runtime.Frames((int)MathF.Ceiling(60f * 60f / firePerMinute) + 1);
        return rig;
    }

    /// <summary>A pellet template: a small ball flying 25 m/s for 5 s, kept under a switched-off holder.</summary>
    public static Projectile Pellet(string name, Action<GameObject>? dress = null)
    {
        // The template is active itself but its parent is not, so it never wakes there. A copy
        // made without that parent wakes at once.
        var holder = new GameObject("[Templates]");
        holder.SetActive(false);
        var go = new GameObject(name);
        go.transform.SetParent(holder.transform, false);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 0.01f;
        go.AddComponent<SphereCollider>().radius = 0.05f;
        var projectile = go.AddComponent<Projectile>();
        projectile.rb = body;
        projectile.velocity = 25f;
        projectile.lifeTime = 5f;
        dress?.Invoke(go);
        return projectile;
    }
}
