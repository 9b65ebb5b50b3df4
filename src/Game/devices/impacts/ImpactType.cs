/// <summary>What an impact does; each receiver takes the kinds it understands and ignores the rest.</summary>
public enum ImpactType
{
    Hit = 0,
    ForceField = 1,
    Thrust = 2,
    Electricity = 3,
    Airflow = 4,
    Thermal = 5,
    Light = 6,
    Acidity = 7,
}
