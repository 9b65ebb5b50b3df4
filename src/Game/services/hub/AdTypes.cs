/*
 * Builds format masks with the sign bit kept clear, so AllExcept(AdType.Rewarded) gives
 * 0x7FFFFFFB.
 */
namespace Dovrane.Master;

/// <summary>Masks of advert formats.</summary>
public static class AdTypes
{
    public const AdType All = (AdType)0x7FFFFFFF;

    public static AdType AllExcept(AdType types) => (AdType)(~(int)types & 0x7FFFFFFF);
}
