using Engine;

/// <summary>The screenshot-without-UI capturer, in its least form until the save thumbnails land.</summary>
public class CameraScreenshot : Behaviour
{
}
