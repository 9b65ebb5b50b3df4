using Engine;
using Engine.UI;

/// <summary>
/// Feeds the orbit camera from the look stick: smoothed deflections and whether the stick is held. On a desktop the
/// mouse turns it too while the cursor is locked (a free cursor is for the HUD), as it turns the first-person view.
/// </summary>
public class CameraControllerTPInput : Behaviour
{
    public CameraControllerTP? cameraController;
    public Joystick? lookJoystic;
    public string lookXAxisName = "Mouse X";
    public string lookYAxisName = "Mouse Y";
    public string touchedStateName = "Touched";
    public float lookSens = 1f;
    public float mouseSens = 2f;
    public float lookX;
    public float lookY;

    protected override void Update()
    {
        float k = MathUtil.Clamp01(10f * Time.deltaTime);
        var direction = lookJoystic != null ? lookJoystic.Direction : default;
        lookX += (direction.X - lookX) * k;
        lookY += (direction.Y - lookY) * k;
        if (cameraController == null) return;
        float mouseX = 0f, mouseY = 0f;
        if (Input.cursorLocked)
        {
            mouseX = mouseSens * Input.GetAxis("Mouse X");
            mouseY = mouseSens * Input.GetAxis("Mouse Y");
        }
        bool mouseMoved = mouseX != 0f || mouseY != 0f;
        cameraController.SetAxis(lookXAxisName, lookSens * lookX + mouseX);
        cameraController.SetAxis(lookYAxisName, lookSens * lookY + mouseY);
        // Held while the mouse moves, so the view returns to behind the car a while after it stops.
        cameraController.SetState(touchedStateName, (lookJoystic != null && lookJoystic.isPressed) || mouseMoved);
    }

    protected override void OnDisable()
    {
        if (cameraController == null) return;
        cameraController.SetAxis(lookXAxisName, 0f);
        cameraController.SetAxis(lookYAxisName, 0f);
        cameraController.SetState(touchedStateName, false);
    }
}
