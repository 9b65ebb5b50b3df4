using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>A small button counting the logs of each kind that arrived while the window was hidden; a tap shows the window.</summary>
public class DebugLogPopup : Behaviour, IPointerClickHandler
{
    public Text? newInfoCountText;
    public Text? newWarningCountText;
    public Text? newErrorCountText;
    [NonSerializedField] public LogsWidget? debugManager;
    [NonSerializedField] public int newInfoCount, newWarningCount, newErrorCount;
    bool countsChanged;

    public void NewLogsArrived(int newInfo, int newWarning, int newError)
    {
        newInfoCount += newInfo;
        newWarningCount += newWarning;
        newErrorCount += newError;
        countsChanged = true;
    }

    public void Show()
    {
        newInfoCount = newWarningCount = newErrorCount = 0;
        countsChanged = true;
        ShowCounts();
    }

    // The numbers are written once a frame, however many logs came.
    protected override void LateUpdate()
    {
        if (countsChanged) ShowCounts();
    }

    void ShowCounts()
    {
        countsChanged = false;
        if (newInfoCountText is not null) newInfoCountText.text = newInfoCount.ToString();
        if (newWarningCountText is not null) newWarningCountText.text = newWarningCount.ToString();
        if (newErrorCountText is not null) newErrorCountText.text = newErrorCount.ToString();
    }

    public void OnViewportDimensionsChanged() { }

    public void OnPointerClick(PointerEventData eventData) => debugManager?.ShowLogWindow();
}
