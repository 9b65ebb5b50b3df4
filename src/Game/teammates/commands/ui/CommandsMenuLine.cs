using Engine;
using Engine.UI;

/// <summary>One line of the command list menu.</summary>
public class CommandsMenuLine : Behaviour
{
    public Text? lblTitle;
    public int ind;

    public event Action<int>? onSelect;

    public void Set(string title, int ind)
    {
        this.ind = ind;
        if (lblTitle != null) lblTitle.text = title;
    }

    /// <summary>Bound to the line's button.</summary>
    public void Select() => onSelect?.Invoke(ind);
}
