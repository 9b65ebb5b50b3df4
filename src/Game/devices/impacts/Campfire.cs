using System.Numerics;
using Engine;

/// <summary>
/// A fire that heat lights: flames hotter than the ignition point warm it, once lit it heats itself to its burning
/// temperature and the flame grows with it; only a cold impact puts it out.
/// </summary>
public class Campfire : ImpactReceiver
{
    public float temperature = 20f;
    public float ignitionTemp = 300f;
    public float burnTemp = 600f;
    public Transform? fire;
    public bool burning;

    const float Ambient = 20f;

    public override bool IsAppropriateType(ImpactType type) => type == ImpactType.Thermal;

    protected override void Awake()
    {
        if (fire != null) fire.gameObject.SetActive(burning);
    }

    public override void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
        if (type != ImpactType.Thermal) return;
        float delta = force > ignitionTemp ? MathF.Max(0f, force - temperature)
            : force < Ambient ? force - temperature
            : 0f;
        temperature += delta * 0.5f * Time.fixedDeltaTime;
        if (!burning && temperature >= ignitionTemp) SetBurning(true);
        else if (burning && temperature < ignitionTemp) SetBurning(false);
    }

    protected override void Update()
    {
        if (!burning)
        {
            if (temperature > Ambient) temperature = MathF.Max(Ambient, temperature - 10f * Time.deltaTime);
            return;
        }
        if (temperature < burnTemp) temperature = MathF.Min(burnTemp, temperature + 20f * Time.deltaTime);
        if (fire != null)
            fire.localScale = new Vector3(Math.Clamp((temperature - ignitionTemp) / (burnTemp - ignitionTemp), 0f, 1f));
    }

    void SetBurning(bool on)
    {
        burning = on;
        if (fire != null) fire.gameObject.SetActive(on);
    }
}
