/// <summary>
/// Keeps a rigid body out of its part's physics switching; the colliders of the same object follow the part only
/// when <see cref="IgnoreColliders"/> is true.
/// </summary>
public interface ISkipPhysicsSwitching
{
    bool IgnoreColliders { get; }
}
