using Engine;

/// <summary>Switches every body of an item between simulated and kinematic.</summary>
public class ItemPhysics : Behaviour
{
    public List<Rigidbody> rigidbodies = new();

    public void DisablePhysics() => Set(true);
    public void EnablePhysics() => Set(false);

    void Set(bool kinematic)
    {
        rigidbodies.Clear();
        rigidbodies.AddRange(GetComponentsInChildren<Rigidbody>(true));
        foreach (var rb in rigidbodies) rb.isKinematic = kinematic;
    }
}
