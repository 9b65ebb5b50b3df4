/*
 * Detects a version change at start-up and notifies the configured handlers. Initialize calls
 * HandleVersion, which turns both version strings into integers, publishes the outcome in the
 * static VersionChangeInfo and executes the matching handlers. The comparison functions read that
 * static value, so it has to be set before TryCompare can give a meaningful answer. Storing the
 * running version comes last and makes the next start of the same version compare as Same.
 */
using Engine;

namespace Hollin.VersionHandler;

/// <summary>
/// Compares the running app version with the one stored at the last start and runs the handlers
/// whose comparer matches; then stores the running version.
/// </summary>
public class VersionHandler : MonoSingleton<VersionHandler>
{
    /// <summary>
    /// Digits reserved for each version part.
    /// </summary>
    public const int POWER_FACTOR = 3;
    public const string ZERO_VERSION = "0.0.0";

    /// <summary>
    /// None has no entry, so TryCompare returns false for it.
    /// </summary>
    static readonly Dictionary<VersionComparer, Func<bool>> CompareFunction = new()
    {
        [VersionComparer.NotEqual] = () => CurrentVersionNumber != LastVersionNumber,
        [VersionComparer.Greater] = () => CurrentVersionNumber > LastVersionNumber,
        [VersionComparer.Less] = () => CurrentVersionNumber < LastVersionNumber,
        [VersionComparer.Always] = () => true,
    };

    static VersionHandler() => Runtime.RegisterReset(() => VersionChangeInfo = default);

    public static VersionChangeInfo VersionChangeInfo { get; private set; }
    public static int CurrentVersionNumber => VersionChangeInfo.CurrentVersionNumber;
    public static int LastVersionNumber => VersionChangeInfo.LastVersionNumber;
    public static VersionComparisonResult VersionComparisonResult => VersionChangeInfo.ComparisonResult;

    static string VersionPrefsKey => Application.productName + "_VERSION";

    /// <summary>
    /// With nothing stored the fallback converts to 0, so a first start of 1.0.0 counts as an
    /// upgrade.
    /// </summary>
    static string LastVersion
    {
        get => Prefs.GetString(VersionPrefsKey, ZERO_VERSION);
        set => Prefs.SetString(VersionPrefsKey, value);
    }

    static IEnumerable<IVersionChangeHandler> VersionChangeHandlers => VersionHandlerSettings.Instance.Handlers;

    public static bool TryCompare(VersionComparer comparer)
        => CompareFunction.TryGetValue(comparer, out var test) && test();

    /// <summary>
    /// Each of the first three dot-separated parts padded to three digits and joined: 1.2.3 gives 1002003.
    /// A missing part counts as 0, so "1.2" reads as 1.2.0; a joined number beyond 32 bits fails.
    /// </summary>
    public static int AppVersionToInt(string? version)
    {
        if (string.IsNullOrEmpty(version)) return 0;
        var parts = version.Split('.');
        var joined = new System.Text.StringBuilder();
        for (int i = 0; i < 3; i++)
        {
            var piece = i < parts.Length ? parts[i] : "";
            // A part that is not a plain integer, such as 3-beta, counts as 0.
            if (!int.TryParse(piece, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) n = 0;
            // Padding keeps numeric order for parts up to 999: 1.10.0 gives 1010000, above 1.9.9
            // at 1009009.
            joined.Append(n.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(POWER_FACTOR, '0'));
        }
        return int.Parse(joined.ToString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Initialize()
    {
        base.Initialize();
        // An instance that did not become the registered one must not handle the change again.
        if (!IsRegisteredInstance) return;
        // Must run before LastVersion is overwritten, since it reads the old value; a handler that
        // throws leaves that value in place for the next start.
        HandleVersion();
        LastVersion = Application.version;
    }

    static void HandleVersion()
    {
        int current = AppVersionToInt(Application.version);
        int last = AppVersionToInt(LastVersion);
        var result = last < current ? VersionComparisonResult.Upgrade
            : last == current ? VersionComparisonResult.Same
            : VersionComparisonResult.Downgrade;
        VersionChangeInfo = new VersionChangeInfo(result, current, last);
        // Even handlers marked Always run only when the version changed.
        if (result == VersionComparisonResult.Same) return;

        foreach (var handler in VersionChangeHandlers)
        {
            var comparer = handler.VersionComparer;
            // Treated as a configuration error: reported, then skipped.
            if (comparer == VersionComparer.None)
            {
                EngineLog.LogErrorFormat("Game Version Processor <b>{0}</b> has <b>{1}</b> comparer!", handler.GetType().FullName, comparer.ToString());
                continue;
            }
            if (TryCompare(comparer)) handler.Execute(VersionChangeInfo);
        }
    }
}
