using Engine;

/// <summary>A component whose click the designer binds to other objects' operations.</summary>
public class EditorButton : Behaviour
{
    public EngineEvent onClick = new();

    public void Click() => onClick.Invoke();
}
