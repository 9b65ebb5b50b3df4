using Engine;
using Engine.UI;

/// <summary>Feeds the orbit camera from the look stick: smoothed deflections and whether the stick is held.</summary>
public class CameraControllerTPInput : Behaviour
{
    public CameraControllerTP? cameraController;
    public Joystick? lookJoystic;
    public string lookXAxisName = "Mouse X";
    public string lookYAxisName = "Mouse Y";
    public string touchedStateName = "Touched";
    public float lookSens = 1f;
    public float lookX;
    public float lookY;

    protected override void Update()
    {
        float k = MathUtil.Clamp01(10f * Time.deltaTime);
        var direction = lookJoystic != null ? lookJoystic.Direction : default;
        lookX += (direction.X - lookX) * k;
        lookY += (direction.Y - lookY) * k;
        if (cameraController == null) return;
        cameraController.SetAxis(lookXAxisName, lookSens * lookX);
        cameraController.SetAxis(lookYAxisName, lookSens * lookY);
        cameraController.SetState(touchedStateName, lookJoystic != null && lookJoystic.isPressed);
    }

    protected override void OnDisable()
    {
        if (cameraController == null) return;
        cameraController.SetAxis(lookXAxisName, 0f);
        cameraController.SetAxis(lookYAxisName, 0f);
        cameraController.SetState(touchedStateName, false);
    }
}
