using Engine;

/// <summary>Hands a seat to a teammate's sit-down behaviour.</summary>
public class Teleporter : Behaviour
{
    public TB_SitDown? character;
    public SitdownInterface? seat;

    public void Teleport() => character?.Teleport(seat);
}
