/*
 * Supplies the motion values that FlyCoinsManager reads through the properties for each icon it
 * sends.
 */
using Engine;
using Engine.Tweening;

/// <summary>The motion of reward icons flying to their counter.</summary>
public class FlyingCoinsSettings : DataAsset
{
    public float duration = 0.8f;
    public float jumpPower = 2f;
    public int jumps = 1;
    public Ease easeType = Ease.OutQuad;
    /// <summary>
    /// Seconds, multiplied by the icon's index: at 0.1 the tenth icon starts 0.9 after the first.
    /// </summary>
    public float delayBetweenCoins = 0.1f;

    public float Duration => duration;
    public float JumpPower => jumpPower;
    public int Jumps => jumps;
    public Ease EaseType => easeType;
    public float DelayBetweenCoins => delayBetweenCoins;
}
