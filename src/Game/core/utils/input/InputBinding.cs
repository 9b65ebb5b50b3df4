/// <summary>
/// Carries no data; it only gives InputActionAsset's binding members a type.
/// </summary>
public class InputBinding
{
}
