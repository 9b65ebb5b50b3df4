namespace Engine;

/// <summary>
/// Failures nobody caught reach the engine log at exception level: an unhandled exception on any thread (the
/// process ends after it, so the line is the only trace) and a failed task whose failure nobody read.
/// </summary>
internal static class CrashLogging
{
    static bool installed;

    internal static void Install()
    {
        if (installed) return;
        installed = true;
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) EngineLog.LogException(ex);
            else EngineLog.LogException(new InvalidOperationException("Unhandled failure: " + e.ExceptionObject));
        };
        TaskScheduler.UnobservedTaskException += static (_, e) =>
        {
            foreach (var inner in e.Exception.InnerExceptions) EngineLog.LogException(inner);
            e.SetObserved();
        };
    }
}
