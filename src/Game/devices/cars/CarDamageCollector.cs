/*
 * Routes each damage report from the vehicle controller to a body detail by comparing mesh names.
 */
using Engine;
using Engine.Vehicles;

/// <summary>Hands the car's damage reports to the body detail whose mesh was hit.</summary>
public class CarDamageCollector : Behaviour
{
    public VehicleController? carController;
    public List<CarDetailDamageModel> DamageList = new();

    protected override void Awake()
    {
        // Found in Awake so that OnEnable already has a controller to subscribe to.
        if (carController == null) carController = GetComponent<VehicleController>();
        gameObject.GetComponentsInChildren(true, DamageList);
    }

    protected override void OnEnable()
    {
        if (carController != null) carController.onDamage += OnApplyDamage;
    }

    protected override void OnDisable()
    {
        if (carController != null) carController.onDamage -= OnApplyDamage;
    }

    public void OnApplyDamage(Mesh mesh, float damage)
    {
        foreach (var detail in DamageList)
        {
            // Only the first match takes the damage: if two details share a mesh name, the later
            // one in the list gets none.
            if (detail == null || detail.MeshName != mesh.name) continue;
            detail.ApplyDamage(damage);
            return;
        }
    }
}
