using Engine;

namespace Quabo.Scenes.Building;

/// <summary>Template wiring: a signal down the wire toggles an activatable of the part.</summary>
public class WireSignalSwitch : Behaviour
{
    public WirePoint? point;
    public Component? activatable;

    protected override void Awake()
    {
        if (point != null) point.onSignal += Toggle;
    }

    protected override void OnDestroy()
    {
        if (point != null) point.onSignal -= Toggle;
    }

    void Toggle()
    {
        if (activatable is not IActivatable a) return;
        if (a.IsActive) a.Deactivate();
        else a.Activate();
    }
}

/// <summary>Template wiring: switches a hinge's motor on and off.</summary>
public class HingeMotorSwitch : Behaviour
{
    public HingeJoint? joint;
    public float targetVelocity = 360f;
    public float force = 4000f;

    public void MotorOn()
    {
        if (joint == null) return;
        joint.motor = new JointMotor { targetVelocity = targetVelocity, force = force };
        joint.useMotor = true;
    }

    public void MotorOff()
    {
        if (joint == null) return;
        joint.useMotor = false;
    }
}
