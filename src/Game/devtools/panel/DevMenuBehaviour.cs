namespace Tespa.DevPanel;

/// <summary>A page of the developer panel: built once by the panel, it opens its section(s) and adds its widgets.</summary>
public abstract class DevMenuBehaviour
{
    public DevMenu DevMenu { get; set; } = null!;

    public void Initialize(DevMenu devMenu) => DevMenu = devMenu;

    public abstract void SetWidgets();
}
