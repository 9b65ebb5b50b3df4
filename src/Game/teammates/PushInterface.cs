/*
 * Shoves a rigidbody when used, either mostly upward at random or horizontally away from a given
 * point. OnInteract supplies a point 1.5 above the user's position, and Interact does nothing
 * without a body.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>An object a teammate or the player can give a shove.</summary>
public class PushInterface : Interactable, ICommandAssignable
{
    public Rigidbody? rb;
    public Transform? applyPoint;
    public float force = 10f;
    public Vector3 torque;
    public bool random;
    public AudioClip? clip;
    public List<string> applicableCommands = new() { "Use" };

    public List<string> ApplicableCommands => applicableCommands;

    public override void OnInteract(IInteractAbility? ability)
    {
        base.OnInteract(ability);
        if (ability is Component c) Interact(c.transform.position + 1.5f * Vector3.UnitY);
    }

    public override void Interact(Vector3 fromPoint)
    {
        if (rb == null) return;
        if (clip != null) SFXPlayer.Instance?.Play(clip, 1f);
        if (random)
        {
            var r1 = RandomSource.insideUnitSphere;
            var r2 = RandomSource.insideUnitSphere;
            // The random part has length 1 at most, so with force 10 the upward share stays
            // between 40 and 60.
            rb.AddForce(force * (5f * Vector3.UnitY + r2));
            rb.AddTorque(r1 * torque.Length());
            return;
        }
        var position = transform.position;
        var d = new Vector3(position.X - fromPoint.X, 0f, position.Z - fromPoint.Z);
        // A shove from straight above or below has no horizontal direction; zero avoids dividing
        // by no length, and only the torque then acts.
        d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        var at = applyPoint != null ? applyPoint.position : new Vector3(position.X, fromPoint.Y, position.Z);
        rb.AddForceAtPosition(force * d, at);
        rb.AddTorque(Vector3.Transform(torque, transform.rotation));
    }
}
