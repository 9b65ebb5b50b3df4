using System.Numerics;
using Engine;
using Engine.Characters;

/// <summary>
/// Keeps a capsule fitted to a ragdoll body, from the middle of the feet to the head: standing while the body is
/// upright, lying along it when it is not. While enabled the character's own capsule scaling is off, so the two do
/// not fight over the capsule.
/// </summary>
public class CapsuleColliderAdjuster : Behaviour
{
    public CapsuleCollider? capsuleCollider;
    public Transform? head;
    public List<Transform> feet = new();
    public CharacterBase? character;
    bool refused;

    protected override void Awake() => character ??= GetComponentInParent<CharacterBase>();

    protected override void OnEnable()
    {
        // Without a foot the middle of the feet is undefined and the capsule would turn NaN.
        refused = feet.Count == 0;
        if (refused)
        {
            EngineLog.LogError("CapsuleColliderAdjuster on " + transform.root.name + " has no feet: the capsule is left as it is", this);
            return;
        }
        if (character != null) character.scaleCapsule = false;
    }

    protected override void OnDisable()
    {
        if (!refused && character != null) character.scaleCapsule = true;
    }

    protected override void LateUpdate()
    {
        if (!refused) Adjust();
    }

    public void Adjust()
    {
        if (capsuleCollider == null || head == null || feet.Count == 0) return;
        var centre = Vector3.Zero;
        foreach (var foot in feet) centre += foot.position;
        centre /= feet.Count;
        var axis = head.position - centre;
        float length = axis.Length();
        var parent = transform.parent;
        var localAxis = parent != null ? parent.InverseTransformDirection(axis) : axis;
        float uprightness = length > 1e-5f ? localAxis.Y / length : 0f;
        float height = length + 0.2f;
        var along = length > 1e-5f ? axis / length : Vector3.UnitY;
        var target = capsuleCollider.transform;
        if (uprightness > 0.5f)
        {
            capsuleCollider.direction = 1;
            target.up = along;
            capsuleCollider.height = height;
            capsuleCollider.center = new Vector3(0f, height * 0.5f, 0f);
        }
        else
        {
            capsuleCollider.direction = 2;
            target.forward = along;
            capsuleCollider.height = height;
            capsuleCollider.center = new Vector3(0f, capsuleCollider.radius, 0f);
        }
    }
}
