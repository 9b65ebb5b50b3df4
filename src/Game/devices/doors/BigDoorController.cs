using Engine;

/// <summary>A gate with a wicket in it: the wicket works only while the gate is shut, and opening the gate shuts it.</summary>
public class BigDoorController : Behaviour
{
    public Door? bigDoor;
    public Door? smallDoor;

    protected override void Start()
    {
        if (bigDoor != null) bigDoor.OnDoorStateChanged += ApplyState;
        ApplyState();
    }

    protected override void OnDestroy()
    {
        if (bigDoor != null) bigDoor.OnDoorStateChanged -= ApplyState;
    }

    public void ApplyState()
    {
        if (bigDoor == null || smallDoor == null) return;
        if (bigDoor.isOpened)
        {
            if (smallDoor.isOpened && !smallDoor.disable)
            {
                smallDoor._doorState = 0;
                smallDoor.Apply();
            }
            // The field alone: the wicket's own icon is left as it is.
            smallDoor.disable = true;
        }
        else smallDoor.disable = false;
    }
}
