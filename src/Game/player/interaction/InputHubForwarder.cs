using CrossPlatformInput;

/// <summary>
/// A receiver that writes what it is told into the input hub's axes, where the first-person rig reads its
/// look and movement; states have no axis of their own and are not forwarded.
/// </summary>
public class InputHubForwarder : Controllable
{
    public override void SetAxis(string axis, float value) => InputManager.SetAxis(axis, value);
}
