using Engine;
using Keldra.Core;

/// <summary>Puts the player back on free ground; in its least form it only records the request.</summary>
public class UnstuckController : AbstractSingleton<UnstuckController>
{
    public void UnstuckPlayer(bool isInCar) => EngineLog.Log("UnstuckPlayer " + isInCar, this);
}
