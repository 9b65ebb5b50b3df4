namespace Tespa.DevPanel;

/// <summary>A list of widget prototypes.</summary>
public class WidgetsCollection : DevMenuCollection<Widget>;
