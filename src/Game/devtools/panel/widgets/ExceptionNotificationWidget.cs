using Engine;

namespace Tespa.DevPanel;

/// <summary>A marker at the top right that lights when an exception is logged and goes dark when the panel opens.</summary>
public class ExceptionNotificationWidget : OverlayWidget
{
    public GameObject? indicator;

    protected override void Start()
    {
        indicator?.SetActive(false);
        EngineLog.MainThreadMessageLogged += OnLog;
        DevMenu.OnStateChanged += OnPanelState;
    }

    protected override void OnDestroy()
    {
        EngineLog.MainThreadMessageLogged -= OnLog;
        DevMenu.OnStateChanged -= OnPanelState;
    }

    void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Exception || e.Message.Contains("exception", StringComparison.OrdinalIgnoreCase)) indicator?.SetActive(true);
    }

    void OnPanelState(bool shown)
    {
        if (shown) indicator?.SetActive(false);
    }
}
