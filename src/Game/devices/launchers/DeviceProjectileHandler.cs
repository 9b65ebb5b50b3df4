using Engine;

/// <summary>A device's launcher, in its least form: it keeps the device's lists and fires nothing.</summary>
public class DeviceProjectileHandler : Behaviour
{
    public ProjectileMagazineSettings projectileMagazineSettings = new();
    public List<GameObject> exhausts = new();
    public List<ImpactPropagator> impulses = new();
    public bool active;

    public ProjectileMagazineSettings ProjectileMagazineSettings => projectileMagazineSettings;

    public void OnStart(List<GameObject> deviceExhausts, List<ImpactPropagator> deviceImpulses)
    {
        exhausts = deviceExhausts;
        impulses = deviceImpulses;
    }

    public void OnUpdate() { }

    public void Activate() => active = true;

    public void Deactivate(bool force) => active = false;

    public void SetNewClipSize() { }
}
