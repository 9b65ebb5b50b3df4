namespace Dovrane.Master;

/// <summary>Advert formats as flags, so a callback can ask for several at once.</summary>
[Flags]
public enum AdType
{
    Interstitial = 2,
    Rewarded = 4,
    Banner = 8,
    AppOpen = 16,
}
