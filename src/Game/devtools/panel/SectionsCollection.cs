namespace Tespa.DevPanel;

/// <summary>The panel's sections in tab order ("SectionsCollection" in the resources).</summary>
public class SectionsCollection : DevMenuCollection<Section>;
