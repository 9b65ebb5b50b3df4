/// <summary>How a device answers an activation.</summary>
public enum ActivateMode
{
    /// <summary>Fires once per activation and never becomes active.</summary>
    Trigger = 0,
    /// <summary>Runs until the button "Act" is released or its life runs out.</summary>
    Hold = 1,
    /// <summary>Runs until it is switched off or its life runs out.</summary>
    Switch = 2,
}

/// <summary>The modes of a device lying in the scene and mounted in a slot.</summary>
[Serializable]
public class OverrideActivationMode
{
    public ActivateMode activateModeFloor = ActivateMode.Trigger;
    public ActivateMode activateModeMountable = ActivateMode.Trigger;
}
