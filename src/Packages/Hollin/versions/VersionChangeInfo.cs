/*
 * Carries one comparison's outcome with both versions in the joined integer form of
 * AppVersionToInt, so handlers can test them numerically.
 */
namespace Hollin.VersionHandler;

public struct VersionChangeInfo
{
    public VersionComparisonResult ComparisonResult;
    public int CurrentVersionNumber;
    public int LastVersionNumber;

    public VersionChangeInfo(VersionComparisonResult comparisonResult, int currentVersionNumber, int lastVersionNumber)
    {
        ComparisonResult = comparisonResult;
        CurrentVersionNumber = currentVersionNumber;
        LastVersionNumber = lastVersionNumber;
    }
}
