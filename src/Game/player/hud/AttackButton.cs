using Engine;
using Engine.UI;

/// <summary>A placeholder button: not in use yet, so it hides itself whenever it is enabled.</summary>
public class AttackButton : Behaviour
{
    public Button? button;

    protected override void OnEnable()
    {
        if (button != null) button.interactable = false;
        gameObject.SetActive(false);
    }

    public bool CheckStateToActivate() => false;
}
