/// <summary>
/// An empty type, used as the element of InputActionAsset's controlSchemes.
/// </summary>
public class InputControlScheme
{
}
