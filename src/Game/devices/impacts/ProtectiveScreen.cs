using Engine;

/// <summary>A protective screen: list deliveries whose ray meets it before the target are dropped.</summary>
public class ProtectiveScreen : Behaviour, IProtectiveScreen
{
}
