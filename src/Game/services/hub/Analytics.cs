using Engine;

namespace Dovrane.Master;

/// <summary>The hub's analytics facade, in its least form: start-up keeps its settings for the back-ends to come.</summary>
public static class Analytics
{
    static Analytics() => Runtime.RegisterReset(static () => Settings = null);

    public static AnalyticsSettings? Settings { get; private set; }

    public static bool IsInitialized => Settings is not null;

    public static void Initialize(AnalyticsSettings settings) => Settings = settings;
}
