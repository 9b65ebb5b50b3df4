using Engine;

/// <summary>A barrier whose bar breaks away on a hard knock; its listed colliders work only while placed.</summary>
public class Barrier : Behaviour, IJointBreakHandler
{
    const float BarLife = 3f;

    public BuildingPart? myBuildingPart;
    /// <summary>The real bar, shown once it breaks away.</summary>
    public Renderer? barrier;
    /// <summary>The simplified bar drawn while the real one is attached.</summary>
    public Renderer? dummyBarrier;
    public List<Collider> disableColliders = new();
    GameObject? detached;

    protected override void Start()
    {
        if (myBuildingPart == null) myBuildingPart = GetComponentInParent<BuildingPart>();
        if (myBuildingPart == null) return;
        myBuildingPart.OnChangedStateEvent.AddListener(Apply);
        Apply(myBuildingPart.m_State);
    }

    void Apply(BuildingPart.StateType state)
    {
        foreach (var c in disableColliders)
            if (c != null) c.enabled = state == BuildingPart.StateType.PLACED;
    }

    public void OnJointBreak(float breakForce)
    {
        if (barrier != null) barrier.enabled = true;
        if (dummyBarrier != null) dummyBarrier.enabled = false;
        if (barrier == null) return;
        detached = barrier.gameObject;
        detached.transform.SetParent(null, true);
        Destroy(detached, BarLife);
    }

    protected override void OnDestroy()
    {
        if (myBuildingPart != null) myBuildingPart.OnChangedStateEvent.RemoveListener(Apply);
        if (detached != null) Destroy(detached);
    }
}
