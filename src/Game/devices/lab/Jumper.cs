using System.Numerics;
using Engine;
using Engine.Audio;
using Keldra.Core;
using Keldra.Interactions;

namespace _Game.Scripts.Items;

/// <summary>
/// A spring plate: a use launches, with a small random tilt, everything lying on it and everything landing on it
/// for a moment after, and the plate springs up.
/// </summary>
public class Jumper : Interactable, ICollisionEnterHandler, ICollisionExitHandler
{
    const float OnTime = 0.75f;
    const float Tilt = 0.1f;

    public float force = 100f;
    public List<GameObject> collidedObjects = new();
    public Vector3 offScale = Vector3.One;
    public Vector3 onScale = Vector3.One;
    public bool isOn;
    public float onTimer;
    /// <summary>The spring's sound on a use that launches.</summary>
    public AudioClip? clip;
    /// <summary>The plate that springs; the component's own object when not set.</summary>
    public Transform? plate;

    public override void OnInteract(IInteractAbility? ability)
    {
        EngineLog.Log("Jumper Interact");
        if (isOn) return;
        isOn = true;
        onTimer = OnTime;
        if (clip != null) AbstractSingleton<SFXPlayer>.Instance?.Play(clip);
        Push();
    }

    static Vector3 RandomDirection() =>
        Vector3.UnitY + RandomSource.Range(-Tilt, Tilt) * new Vector3(0f, 0f, 1f) + RandomSource.Range(-Tilt, Tilt) * Vector3.UnitX;

    public void Push()
    {
        var dir = RandomDirection();
        for (int i = 0; i < collidedObjects.Count; i++)
        {
            var go = collidedObjects[i];
            if (go == null)
            {
                collidedObjects.RemoveAt(i--);
                continue;
            }
            Push(go, dir);
        }
    }

    public void Push(GameObject go, Vector3 dir)
    {
        var body = go.GetComponentInChildren<Rigidbody>();
        if (body != null) body.AddForce(dir * force, ForceMode.Force);
    }

    public void OnCollisionEnter(Collision collision)
    {
        var go = collision.gameObject;
        if (collidedObjects.Contains(go)) return;
        collidedObjects.Add(go);
        if (isOn) Push(go, RandomDirection());
    }

    public void OnCollisionExit(Collision collision) => collidedObjects.Remove(collision.gameObject);

    protected override void Update()
    {
        onTimer -= Time.deltaTime;
        if (onTimer <= 0f) isOn = false;
        var target = plate != null ? plate : transform;
        var goal = isOn ? onScale : offScale;
        float t = isOn ? Math.Clamp(20f * Time.deltaTime, 0f, 1f) : Math.Clamp(Time.deltaTime, 0f, 1f);
        target.localScale = Vector3.Lerp(target.localScale, goal, t);
    }
}
