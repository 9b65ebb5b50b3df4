/*
 * States how the running version relates to the stored one.
 */
namespace Hollin.VersionHandler;

public enum VersionComparisonResult : byte
{
    Same = 0,
    Upgrade = 1,
    Downgrade = 2,
}
