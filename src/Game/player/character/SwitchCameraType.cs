using Engine;

/// <summary>
/// Swaps the first-person view for the third-person one and back: switches two lists of objects and moves the
/// held item into the hands of the view being switched to.
/// </summary>
public class SwitchCameraType : Behaviour
{
    public List<GameObject> firstPersonObjects = new();
    public List<GameObject> thirdPersonObjects = new();
    public PlayerDeviceInteraction? playerDeviceInteraction;
    public NPCDeviceInteraction? npcDeviceInteraction;

    public bool firstPerson { get; set; } = true;

    public void Switch()
    {
        if (QuitingManager.quiting) return;
        firstPerson = !firstPerson;
        foreach (var go in firstPersonObjects) if (go != null) go.SetActive(firstPerson);
        foreach (var go in thirdPersonObjects) if (go != null) go.SetActive(!firstPerson);
        if (firstPerson) MoveHands(npcDeviceInteraction, playerDeviceInteraction);
        else MoveHands(playerDeviceInteraction, npcDeviceInteraction);
    }

    static void MoveHands(DeviceInteractionAbility? from, DeviceInteractionAbility? to)
    {
        if (from == null || to == null) return;
        to.transform.SetPositionAndRotation(from.transform.position, from.transform.rotation);
        var item = from.currentItem;
        if (item == null) return;
        from.Drop();
        to.SetItem(item);
    }
}
