using System.Numerics;
using Engine;
using Keldra.Interactions;

/// <summary>The slingshot's power switch: each use steps the shot speed through its settings and turns the gauge.</summary>
public class SlingshotPowerSwitcher : NPCInteractable
{
    const float ArrowEasing = 10f;

    public Slingshot? slingshot;
    public Transform? arrow;
    /// <summary>The arrow's Z angle in degrees at the first and at the last setting.</summary>
    public Vector2 arrowRange;
    public List<float> powerSettings = new();
    public int currentPower = 1;
    public Quaternion targetArrowRot = Quaternion.Identity;

    public override Type InterfaceType() => typeof(SlingshotPowerSwitcher);

    protected override void Start()
    {
        if (powerSettings.Count == 0) EngineLog.LogWarning("The slingshot's power switch has no speeds; the shot keeps its own", this);
        else if (powerSettings.Count == 1) EngineLog.LogWarning("The slingshot's power switch has one speed, so it switches nothing", this);
        Apply();
    }

    public override void OnInteract(IInteractAbility? ability) => SwitchPower();

    public void SwitchPower()
    {
        if (powerSettings.Count == 0) return;
        currentPower = (currentPower + 1) % powerSettings.Count;
        Apply();
    }

    /// <summary>Hands the current speed to the slingshot and aims the gauge at it.</summary>
    public void Apply()
    {
        int count = powerSettings.Count;
        if (count == 0) return;
        // A single setting has no range to spread over: it sits at the first angle.
        if (count == 1) currentPower = 0;
        else currentPower = Math.Clamp(currentPower, 0, count - 1);
        if (slingshot != null) slingshot.shotForce = powerSettings[currentPower];
        if (arrow == null) return;
        var euler = arrow.localEulerAngles;
        float z = count == 1 ? arrowRange.X : arrowRange.X + (arrowRange.Y - arrowRange.X) * currentPower / (count - 1);
        targetArrowRot = QuaternionUtil.Euler(euler.X, euler.Y, z);
    }

    protected override void Update()
    {
        if (arrow == null || powerSettings.Count == 0) return;
        arrow.localRotation = Quaternion.Normalize(Quaternion.Lerp(arrow.localRotation, targetArrowRot, Math.Clamp(Time.deltaTime * ArrowEasing, 0f, 1f)));
    }
}
