/// <summary>Marks a collider's object as a screen that blocks blasts and casts between their source and a target.</summary>
public interface IProtectiveScreen
{
}
