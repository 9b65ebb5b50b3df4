using Engine;
using Keldra.Core;

/// <summary>The settings drop-down, in its least form: it holds the stuck button and can be closed.</summary>
public class DropDownMenu : View
{
    public void HideDropDownMenu() => Hide();
}
