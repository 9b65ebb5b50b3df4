/*
 * Holds one body detail in place on the car until a hit tears it off as a free physics object.
 * Start records the car and the attached pose, DestroyDetail frees the detail into the world, and
 * RepairDetail uses the recorded pose to put it back. RepairDetail therefore relies on Start
 * having run.
 */
using System.Numerics;
using Engine;

/// <summary>A car body detail (a door, a bumper, the bonnet) that one heavy enough hit tears off.</summary>
public class CarDetailDamageModel : Behaviour
{
    const float DetachedMass = 15f;

    public Mesh? currentMesh;
    public float health = 1.5f;
    public Transform? parent;
    public Vector3 position;
    public Vector3 rotation;
    public Rigidbody? rigidbody;
    public MeshCollider? collider;
    public BuildingPart? car;
    public bool isDestroyed;

    public string MeshName => currentMesh != null ? currentMesh.name : "";
    public bool IgnoreColliders => false;

    protected override void Start()
    {
        car = GetComponentInParent<BuildingPart>();
        car?.OnDestroyEvent.AddListener(OnCarDestroyed);
        parent = transform.parent;
        position = transform.localPosition;
        rotation = QuaternionUtil.ToEuler(transform.localRotation);
        if (currentMesh == null) currentMesh = GetComponent<MeshFilter>()?.sharedMesh;
        if (rigidbody == null) rigidbody = GetComponent<Rigidbody>();
        if (collider == null) collider = GetComponent<MeshCollider>();
        // While attached, the detail is kinematic and its own collider is off.
        SetPhysics(false);
    }

    protected override void OnDestroy() => car?.OnDestroyEvent.RemoveListener(OnCarDestroyed);

    void OnCarDestroyed()
    {
        // A torn-off detail has no parent and would outlive the car, so it is destroyed here; an
        // attached one goes with its parent.
        if (transform.parent == null) Destroy(gameObject);
    }

    public void ApplyDamage(float damage)
    {
        // Health is compared but not reduced, so hits do not add up: with health 1.5, two hits of
        // 1 leave the detail on, while a single 1.5 tears it off.
        if (health - damage <= 0f) DestroyDetail();
    }

    public void SetPhysics(bool on)
    {
        if (rigidbody != null) rigidbody.isKinematic = !on;
        if (collider != null) collider.enabled = on;
    }

    public void DestroyDetail()
    {
        isDestroyed = true;
        // An attached detail is part of the car's body; it needs one of its own only once it falls.
        if (rigidbody == null)
        {
            rigidbody = gameObject.AddComponent<Rigidbody>();
            rigidbody.mass = DetachedMass;
        }
        SetPhysics(true);
        // Keeps the world pose, so the detail starts falling from where it sat on the car.
        transform.SetParent(null, true);
    }

    public void RepairDetail()
    {
        SetPhysics(false);
        transform.SetParent(parent, false);
        transform.localPosition = position;
        transform.localRotation = QuaternionUtil.Euler(rotation);
        isDestroyed = false;
    }

    public void TestDestroy() => ApplyDamage(100f);
}
