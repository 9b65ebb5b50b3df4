using Engine;

/// <summary>A placeholder button: not in use yet, so it hides itself whenever it is enabled.</summary>
public class SocketSnapButton : Behaviour
{
    protected override void OnEnable() => gameObject.SetActive(false);

    public bool CheckStateToActivate() => false;
}
