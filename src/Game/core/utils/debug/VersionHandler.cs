using Engine;
using Hollin.VersionHandler;

/// <summary>The game's own version-change handler asset: it runs on the chosen condition and does nothing.</summary>
public class VersionHandler : DataAsset, IVersionChangeHandler
{
    [Serialized] VersionComparer versionComparer;

    public VersionComparer VersionComparer
    {
        get => versionComparer;
        set => versionComparer = value;
    }

    public void Execute(VersionChangeInfo info) { }
}
