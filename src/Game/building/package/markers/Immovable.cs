using Engine;

/// <summary>Added by a part that may not be moved: its own body stays kinematic, its colliders still follow the part.</summary>
public class Immovable : Behaviour, ISkipPhysicsSwitching
{
    public bool IgnoreColliders => true;

    protected override void Start()
    {
        if (TryGetComponent<Rigidbody>(out var body)) body.isKinematic = true;
    }
}
