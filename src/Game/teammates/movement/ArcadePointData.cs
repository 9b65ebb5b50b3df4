/// <summary>A spot in front of an arcade machine: the machine plays while somebody stands there.</summary>
public class ArcadePointData : ChillPointData
{
    public ArcadeAutomat? arcadeAutomat;

    public override void SetChillPointActive(bool value)
    {
        if (arcadeAutomat != null) arcadeAutomat.SetIdle(!value);
    }
}
