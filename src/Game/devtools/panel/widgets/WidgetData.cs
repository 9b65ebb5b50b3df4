namespace Tespa.DevPanel;

/// <summary>An empty record for widgets that store data.</summary>
[Serializable]
public class WidgetData;
