/*
 * Pairs an action with the version comparison that decides whether it runs.
 */
namespace Hollin.VersionHandler;

public interface IVersionChangeHandler
{
    VersionComparer VersionComparer { get; }
    void Execute(VersionChangeInfo info);
}
