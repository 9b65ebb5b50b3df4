/// <summary>
/// An empty type; InputSystem accepts one but ignores which is passed.
/// </summary>
public class InputDevice
{
}
