using Engine;

/// <summary>Applies the frame-rate settings when the first scene starts.</summary>
public sealed class StartProjectSettings : Behaviour
{
    public int fps = 30;

    protected override void Start()
    {
        Application.targetFrameRate = fps;
        Application.vSync = false;
    }
}
