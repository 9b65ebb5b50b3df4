/// <summary>A desk spot: the laptop works while somebody sits there.</summary>
public class LaptopPointData : ChillPointData
{
    public Laptop? laptop;

    public override void SetChillPointActive(bool value)
    {
        if (laptop != null) laptop.SetIdle(!value);
    }
}
