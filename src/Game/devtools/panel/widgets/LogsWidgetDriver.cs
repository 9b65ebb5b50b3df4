using Engine;

namespace Tespa.DevPanel;

/// <summary>Runs the log view's late step on the panel's always-active root, so lines are taken in while its page is hidden.</summary>
public class LogsWidgetDriver : Behaviour
{
    [NonSerializedField] public LogsWidget? view;

    protected override void LateUpdate()
    {
        if (IsAlive(view)) view!.FrameStep();
    }
}
