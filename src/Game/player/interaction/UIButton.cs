using CrossPlatformInput;
using Engine;
using Engine.UI;

/// <summary>
/// An on-screen button bound to one virtual button: a pointer press presses it, release or leaving the button
/// releases it. On a desktop its <see cref="key"/> presses and releases it too.
/// </summary>
[ExecutionOrder(-50)]
public class UIButton : Behaviour
{
    public Key key;
    public string btnName = "";
    public EngineEvent onClick = new();
    public bool down;

    protected override void Start()
    {
        if (btnName == "") btnName = key.ToString();
        InputManager.RegisterVirtualButton(new InputManager.VirtualButton(btnName));
        var trigger = gameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, _ => Down());
        trigger.Add(EventTriggerType.PointerUp, _ => Up());
        trigger.Add(EventTriggerType.PointerExit, _ => Up());
    }

    protected override void Update()
    {
        if (key == Key.None) return;
        if (Input.GetKeyDown(key)) Down();
        else if (Input.GetKeyUp(key)) Up();
    }

    public void Down()
    {
        down = true;
        InputManager.SetButtonDown(btnName);
        onClick.Invoke();
    }

    public void Up()
    {
        if (!down) return;
        down = false;
        InputManager.SetButtonUp(btnName);
    }

    protected override void OnDisable()
    {
        if (down) Up();
    }
}
