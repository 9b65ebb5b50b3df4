using System.Numerics;

namespace Tespa.DevPanel;

/// <summary>The built-in page "Logs": the log console and the exception marker.</summary>
public class LogsBehaviour : DevMenuBehaviour
{
    public override void SetWidgets()
    {
        DevMenu.BeginGroup("Logs");
        DevMenu.AddWidget<LogsWidget>(null);
        if (DevMenu.TryAddOverlayWidget(out ExceptionNotificationWidget? marker) && marker?.handleImage is { } handle)
            handle.rectTransform.anchoredPosition = Vector2.Zero;
        DevMenu.EndGroup();
    }
}
