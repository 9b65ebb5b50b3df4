/*
 * Plays the shredding of an object from DestroySceneObject through to the callback. The object
 * joins shredderPool and a sequence sinks and shakes it; Finish then removes it and may push out a
 * new part, while Forget handles a sequence that was cut short. The idle sound and the blade
 * particles are shared by everything in the pool, so they stop only when it is empty. The blades
 * turn separately, through Process, which has to be called once per frame.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Tweening;

namespace _Game.Scripts.Shredder;

/// <summary>The shredder's motion: spinning blades, parts sinking and shaking into the hopper, the puff and the new part.</summary>
public class ShredderAnimation : Behaviour
{
    const float SinkDepth = 1f;
    const float SinkTime = 2f;
    const float ShakeTime = 4f;
    const float ShakeStrength = 50f;
    const int ShakeVibrato = 10;
    const float ShakeRandomness = 90f;
    const float MoveOutTime = 1f;
    const float Kick = 3f;

    public Transform? shredderBladeLeft;
    public Transform? shredderBladeRight;
    public Transform? pointToSpawn;
    public Transform? endPoint;
    public float shredderBladeSpeed = 360f;
    public float yOffset = 1f;
    public ParticleSystem? shredderBladeParticles;
    public ParticleSystem? destroyParticlesTemplate;
    public AudioSource? idleShredderSound;
    public ShredderSizeCollection[] shredderSizeCollections = Array.Empty<ShredderSizeCollection>();
    public List<GameObject> shredderPool = new();

    bool warnedEmpty;

    /// <summary>
    /// Null becomes an empty table, because Pick reads the length without a null check.
    /// </summary>
    public void Init(ShredderSizeCollection[] sizes) => shredderSizeCollections = sizes ?? Array.Empty<ShredderSizeCollection>();

    /// <summary>Sinks, shakes and removes the object; the callback hears whether others are still sinking.</summary>
    public void DestroySceneObject(GameObject target, float particleSize, int newPartSize, Action<bool>? callback)
    {
        if (shredderBladeParticles != null)
        {
            shredderBladeParticles.gameObject.SetActive(true);
            shredderBladeParticles.Play();
        }
        if (idleShredderSound != null) idleShredderSound.Play();
        shredderPool.Add(target);
        var t = target.transform;
        var s = Tween.Sequence();
        s.Append(t.MoveY(t.position.Y - SinkDepth, SinkTime));
        // Joined, the shake starts together with the sinking but lasts longer: the object sinks
        // for 2 s, shakes on in place for 2 more, and OnComplete comes at 4 s.
        s.Join(t.ShakeRotation(ShakeTime, new Vector3(ShakeStrength), ShakeVibrato, ShakeRandomness, true, Engine.Tweening.ShakeRandomness.Full));
        s.OnComplete(() => Finish(target, particleSize, newPartSize, callback));
        s.OnKill(() => Forget(target, callback));
        s.Play();
    }

    void Finish(GameObject target, float particleSize, int newPartSize, Action<bool>? callback)
    {
        // The puff needs the object's position, so it comes before the Destroy. The object may
        // already be gone by now, hence the tests.
        if (target) PlayParticleEffect(target.transform, particleSize);
        // Leaves the pool before the counts below are read, and before a kill that follows
        // completion can reach Forget.
        shredderPool.Remove(target);
        if (target) Destroy(target);
        // A size of 1 or less leaves no part behind. In the other case CreateNewPart does the
        // check for stopping the sound itself.
        if (newPartSize > 1) CreateNewPart(newPartSize);
        else if (shredderPool.Count == 0) StopSound();
        StopChipsWhenIdle();
        callback?.Invoke(shredderPool.Count > 0);
    }

    // An object taken away before its sequence ended (the scene cleared) leaves the pool all the same.
    void Forget(GameObject target, Action<bool>? callback)
    {
        // After a normal finish the target is no longer in the pool, so this returns and the
        // callback is not run a second time.
        if (!shredderPool.Remove(target)) return;
        if (shredderPool.Count == 0) StopSound();
        StopChipsWhenIdle();
        callback?.Invoke(shredderPool.Count > 0);
    }

    void StopSound()
    {
        if (idleShredderSound != null) idleShredderSound.Stop();
    }

    void StopChipsWhenIdle()
    {
        if (shredderBladeParticles != null && shredderPool.Count == 0) shredderBladeParticles.Stop();
    }

    /// <summary>The puff above the shredder where the object was.</summary>
    public void PlayParticleEffect(Transform target, float particleSize)
    {
        if (destroyParticlesTemplate == null) return;
        // The height comes from the shredder, not from the object, which has sunk by now: with the
        // shredder at 2 and yOffset 1, the puff appears at 3.
        var at = new Vector3(target.position.X, transform.position.Y + yOffset, target.position.Z);
        var puff = Instantiate(destroyParticlesTemplate, at, Quaternion.Identity);
        puff.transform.localScale = new Vector3(particleSize);
        puff.Play();
    }

    /// <summary>Pushes out of the chute the part the size table gives for a shredded weight.</summary>
    public void CreateNewPart(int size)
    {
        var template = Pick(size);
        if (template != null && pointToSpawn != null)
        {
            var part = Instantiate(template, pointToSpawn.position, Quaternion.Identity);
            var body = part.GetComponent<Rigidbody>();
            // Kinematic while the tween moves it, so gravity and contacts do not pull the part off
            // its path.
            if (body != null) body.isKinematic = true;
            // Without an end point the part stays at the spawn point for the length of the move
            // and is then released.
            var to = endPoint != null ? endPoint.position : pointToSpawn.position;
            var move = part.transform.MoveTo(to, MoveOutTime);
            move.OnComplete(() =>
            {
                // True when the part has no rigidbody, or when it was destroyed during the move.
                if (body == null) return;
                // Has to come before the push, since a kinematic body does not respond to forces.
                body.isKinematic = false;
                body.AddForce(new Vector3(0f, 0f, Kick), ForceMode.VelocityChange);
            });
        }
        if (shredderPool.Count == 0) StopSound();
        StopChipsWhenIdle();
    }

    BuildingPart? Pick(int size)
    {
        if (shredderSizeCollections.Length == 0)
        {
            // Logged once for this shredder, not for each object it destroys.
            if (!warnedEmpty) EngineLog.LogWarning("The shredder has no size table, so it leaves nothing behind", this);
            warnedEmpty = true;
            return null;
        }
        foreach (var entry in shredderSizeCollections)
            if (size < entry.MaxSize) return entry.BuildingPart ?? shredderSizeCollections[^1].BuildingPart;
        return shredderSizeCollections[^1].BuildingPart;
    }

    /// <summary>Both blades by one frame's turn.</summary>
    public void Process()
    {
        // The blades turn in opposite directions. At 360 degrees per second, a frame of 0.02 s
        // turns each by 7.2 degrees.
        if (shredderBladeLeft != null) Rotate(shredderBladeLeft, true);
        if (shredderBladeRight != null) Rotate(shredderBladeRight, false);
    }

    /// <summary>Turns a blade about the world forward axis, or backward when reversed.</summary>
    public void Rotate(Transform shredderBlade, bool isReverse)
    {
        var axis = isReverse ? -Vector3.UnitZ : Vector3.UnitZ;
        shredderBlade.Rotate(axis, shredderBladeSpeed * Time.deltaTime, true);
    }
}
