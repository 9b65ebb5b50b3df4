namespace Dovrane.Master;

/// <summary>The advert SDK's own names for its four kinds of unit.</summary>
public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
    AppOpen = 3,
}
