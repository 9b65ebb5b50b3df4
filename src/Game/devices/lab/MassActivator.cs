using System.Numerics;
using Engine;

/// <summary>
/// A button box that switches on every activatable in its box at once, the contents of mass activators found there
/// included (one level deep), and switches itself off the next frame.
/// </summary>
public class MassActivator : Activatable
{
    /// <summary>The activatables collected for the mass activation under way, shared by all mass activators.</summary>
    public static List<IActivatable> activatables = new();
    public BoxCollider? boxCollider;
    static readonly Collider[] found = new Collider[256];

    static MassActivator() => Runtime.RegisterReset(static () => activatables = new());

    public override void Activate()
    {
        if (state) return;
        EngineLog.Log("Activate " + this);
        state = true;
        OnActivate.Invoke();
        if (!activatables.Contains(this))
        {
            var list = GetImpactedActivatables();
            foreach (var entry in list.ToArray())
                if (entry is MassActivator inner) AddToList(list, inner.GetImpactedActivatables());
            AddToList(activatables, list);
            ActivateList();
        }
        Invoke(nameof(Deactivate), 0f);
    }

    public List<IActivatable> GetImpactedActivatables()
    {
        var result = new List<IActivatable>();
        if (boxCollider == null) return result;
        var center = transform.TransformPoint(boxCollider.center);
        // The box as authored: the activator's scale is not applied to it.
        var halfExtents = boxCollider.size * 0.5f;
        int count = Physics.OverlapBoxNonAlloc(center, halfExtents, found, boxCollider.transform.rotation);
        for (int i = 0; i < count; i++)
        {
            foreach (var behaviour in found[i].GetComponents<Behaviour>())
                if (behaviour is IActivatable a && !result.Contains(a)) { result.Add(a); break; }
        }
        return result;
    }

    public static void AddToList(List<IActivatable> list, List<IActivatable> sublList)
    {
        foreach (var entry in sublList)
            if (!list.Contains(entry)) list.Add(entry);
    }

    public static void ActivateList()
    {
        for (int i = 0; i < activatables.Count; i++) activatables[i].Activate();
        activatables.Clear();
    }
}
