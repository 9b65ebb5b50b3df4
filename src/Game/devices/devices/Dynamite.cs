/*
 * Lights charges from a template in two ways. The device's OnUse reaches Used, which hides the
 * model, asks the device to reload and throws a charge; the device's OnReload then comes back to
 * Reload, whose timers show the model and end the lock. Activate instead lights a charge where the
 * dynamite stands, switches the dynamite's own object off and waits for OnExplode to have its
 * building part destroyed.
 */
using System.Numerics;
using Engine;

/// <summary>
/// Dynamite: used in the hands it throws a lit charge and hides for a moment; switched where it lies it lights a
/// charge in its own place and leaves the scene when that charge explodes.
/// </summary>
public class Dynamite : DeviceUseAnimation, IActivatable
{
    public GameObject? model;
    public GameObject? timerCanvas;
    public DynamiteActive? template;
    public bool reloading;
    public Transform? director;
    public Carriable? carriable;
    public DynamiteActive? activatedDynamite;

    // Never raised: switching the dynamite tells nobody.
    public event Action<IActivatable>? OnActivate { add { } remove { } }

    /// <summary>
    /// Stays false for a thrown charge: only Activate stores the charge it lights.
    /// </summary>
    public bool IsActive => activatedDynamite != null;
    public Transform? activatePoint => activatedDynamite != null ? activatedDynamite.transform : transform;

    protected override void Start()
    {
        if (carriable == null) carriable = GetComponent<Carriable>();
    }

    public override void Used()
    {
        if (reloading) return;
        reloading = true;
        if (model != null) model.SetActive(false);
        if (timerCanvas != null) timerCanvas.SetActive(false);
        // Returns to Reload below through the device's OnReload event; the reloading flag set
        // above is cleared only by the timer started there.
        device?.Reload();
        Throw();
    }

    void Throw()
    {
        if (carriable == null) EngineLog.LogError("Carriable is null", gameObject);
        if (director == null && Camera.main is { } main) director = main.transform;
        var forward = director != null ? director.forward : transform.forward;
        var charge = Light(transform.rotation);
        if (charge == null) return;
        charge.transform.position = transform.position + forward * 0.5f + Vector3.UnitY * 0.1f;
        if (charge.rb != null)
        {
            // Facing (0, 0, 1) this gives (0, 2.5, 5), a lob of about 5.6 units a second.
            charge.rb.velocity = (forward + Vector3.UnitY * 0.5f) * 5f;
            charge.rb.angularVelocity = RandomSource.insideUnitSphere * 5f;
        }
    }

    DynamiteActive? Light(Quaternion rotation)
    {
        if (template == null) return null;
        var charge = Instantiate(template, transform.position, rotation);
        // Without a parent the charge is not switched off along with the dynamite's object in
        // Activate.
        charge.transform.SetParent(null, true);
        charge.gameObject.SetActive(true);
        // The charge's Update counts the fuse down only while this flag is set.
        charge.active = true;
        return charge;
    }

    public override void Reload()
    {
        // The model is back after 0.75 s, yet Used keeps refusing until 1.5 s.
        Invoke(nameof(ForceReload), 0.75f);
        Invoke(nameof(Reloaded), 1.5f);
    }

    public void Reloaded() => reloading = false;

    public override void ForceReload()
    {
        if (model != null) model.SetActive(true);
        if (timerCanvas != null) timerCanvas.SetActive(true);
    }

    public void Activate()
    {
        EngineLog.LogError("Activate", this);
        var charge = Light(transform.rotation);
        activatedDynamite = charge;
        if (carriable != null && carriable.holder != null) carriable.holder.Drop();
        gameObject.SetActive(false);
        // A plain C# event still calls this component after its object was switched off above.
        if (charge != null) charge.OnExplode += Exploded;
    }

    void Exploded()
    {
        if (BuildingManager.Instance is { } manager && GetComponent<BuildingPart>() is { } part) manager.DestroyBuildingPart(part);
    }

    public void Deactivate() { }
}
