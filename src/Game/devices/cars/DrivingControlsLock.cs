using Engine;

/// <summary>Switches the walking controls off while the player drives, so the keys and the stick reach only the car.</summary>
public class DrivingControlsLock : Behaviour
{
    public EnterExitCar? enterExitCar;
    public List<Behaviour> walkingOnly = new();
    readonly List<Behaviour> switchedOff = new();

    protected override void Start()
    {
        if (enterExitCar != null) enterExitCar.onStateChanged += OnDriving;
    }

    protected override void OnDestroy()
    {
        if (enterExitCar != null) enterExitCar.onStateChanged -= OnDriving;
    }

    void OnDriving(bool driving)
    {
        if (driving)
        {
            switchedOff.Clear();
            foreach (var b in walkingOnly)
                if (b != null && b.enabled) { b.enabled = false; switchedOff.Add(b); }
        }
        else
        {
            // Only what the car switched off comes back on.
            foreach (var b in switchedOff) if (b != null) b.enabled = true;
            switchedOff.Clear();
        }
    }
}
