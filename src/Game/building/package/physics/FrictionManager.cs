using Engine;

/// <summary>
/// Chooses the physics engine's friction model. Our physics has one friction model and no improved patch friction
/// to switch, so starting changes nothing; the setting is kept for the scenes that carry it.
/// </summary>
public class FrictionManager : Behaviour
{
    public bool improveFrictionModel = true;
}
