using Engine;

/// <summary>A switchable list of collider pairs that must not collide, embedded in other components.</summary>
[Serializable]
public class IgnoreCollisionSettings
{
    [Serializable]
    public class Pair
    {
        public Collider? collider1;
        public Collider? collider2;
    }

    public List<Pair> pairs = new();
    public bool state;

    /// <summary>Adds a pair and applies the current state to it at once.</summary>
    public void AddPair(Collider collider1, Collider collider2)
    {
        pairs.Add(new Pair { collider1 = collider1, collider2 = collider2 });
        Apply(collider1, collider2, state);
    }

    public void Ignore(bool state)
    {
        this.state = state;
        foreach (var p in pairs) Apply(p.collider1, p.collider2, state);
    }

    /// <summary>Sets or clears ignoring between the first collider of every pair and <paramref name="collider"/>.</summary>
    public void Ignore(Collider collider, bool state)
    {
        this.state = state;
        foreach (var p in pairs) Apply(p.collider1, collider, state);
    }

    // A pair whose collider was destroyed has nothing left to ignore.
    static void Apply(Collider? a, Collider? b, bool ignore)
    {
        if (a && b) Physics.IgnoreCollision(a!, b!, ignore);
    }
}
