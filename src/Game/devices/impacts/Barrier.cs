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
        // While the bar is attached only its simplified look is drawn.
        Show(barrier, false);
        Show(dummyBarrier, true);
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
        Show(barrier, true);
        Show(dummyBarrier, false);
        if (barrier == null) return;
        // The bar's object is the body the look sits on.
        detached = barrier.GetComponentInParent<Rigidbody>()?.gameObject ?? barrier.gameObject;
        detached.transform.SetParent(null, true);
        Destroy(detached, BarLife);
    }

    /// <summary>
    /// A look on an object of its own is switched with its object too: the part's group batching copies and
    /// re-enables every renderer of active objects.
    /// </summary>
    void Show(Renderer? look, bool on)
    {
        if (look == null) return;
        look.enabled = on;
        if (look.gameObject != gameObject && look.GetComponent<Collider>() == null && look.GetComponent<Rigidbody>() == null)
            look.gameObject.SetActive(on);
    }

    protected override void OnDestroy()
    {
        if (myBuildingPart != null) myBuildingPart.OnChangedStateEvent.RemoveListener(Apply);
        if (detached != null) Destroy(detached);
    }
}
