/// <summary>Which on-screen car buttons show while driving a car.</summary>
[Serializable]
public sealed class MobileCarSettings
{
    public bool useGasButton;
    public bool useBrakeButton;
    public bool useHandBreakeButton;
}
