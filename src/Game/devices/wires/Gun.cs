using System.Numerics;
using Engine;

/// <summary>A test gun: each shot throws a bullet from the spawn along where the camera looks.</summary>
public class Gun : Behaviour
{
    public Rigidbody? bulletTemplate;
    public float force = 10f;
    public Transform? bulletSpawn;
    /// <summary>Offset from the spawn, in the spawn's own frame.</summary>
    public Vector3 spawnShift;
    public Transform? camTransform;

    protected override void Start()
    {
        var main = Engine.Camera.main;
        if (main != null) camTransform = main.transform;
    }

    public void Shoot()
    {
        if (bulletTemplate == null || bulletSpawn == null) return;
        var position = bulletSpawn.position + Vector3.Transform(spawnShift, bulletSpawn.rotation);
        var bullet = Instantiate(bulletTemplate, position, bulletSpawn.rotation);
        bullet.gameObject.SetActive(true);
        var forward = camTransform != null ? camTransform.forward : bulletSpawn.forward;
        bullet.velocity = forward * force;
    }
}
