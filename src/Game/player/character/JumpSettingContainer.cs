using Engine;

/// <summary>The jump's lift curve over one second of jump time and the camera dip on landing.</summary>
public class JumpSettingContainer : DataAsset
{
    public const string ResourcePath = "Player/JumpSettingContainer";

    public AnimationCurve jumpCurve = new();
    public float amortizationAmplitude = 0.5f;
    public float amortizationTime = 0.3f;

    public AnimationCurve JumpCurve => jumpCurve;
    public float AmortizationAmplitude => amortizationAmplitude;
    public float AmortizationTime => amortizationTime;
}
