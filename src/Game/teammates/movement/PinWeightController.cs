using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Ragdolls;

/// <summary>
/// A diagnostic on a ragdoll: the body's speed as seen from each step of the frame (update, physics step, late
/// update, ragdoll step, root-motion step), to find the step in which a body loses its motion.
/// </summary>
public class PinWeightController : RagdollBehaviour, IAnimatorMoveHandler
{
    public Rigidbody? rb;
    public ActiveRagdoll? puppet;
    public string info1 = "", info2 = "", info3 = "", info4 = "", info5 = "";

    protected override void OnEnable()
    {
        ragdoll ??= puppet;
        base.OnEnable();
        puppet ??= ragdoll;
    }

    string Speed() => rb != null ? rb.speed.ToString(CultureInfo.InvariantCulture) : "";

    protected override void Update() => info1 = Speed();

    protected override void FixedUpdate() => info2 = Speed();

    protected override void LateUpdate() => info3 = Speed();

    protected override void OnRagdollStep()
    {
        info4 = Speed();
        EngineLog.LogWarning("PinWeightController " + name, this);
    }

    public void OnAnimatorMove() => info5 = Speed();
}
