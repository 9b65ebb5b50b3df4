using Engine;

/// <summary>Opens a closed door for a teammate walking into the volume, away from the volume's forward axis.</summary>
public class TeammateDoorTrigger : Behaviour, ITriggerEnterHandler
{
    public Door? door;

    public void OnTriggerEnter(Collider other)
    {
        if (door == null || other == null || door.isOpened) return;
        if (other.GetComponentInParent<Teammate>(true) == null) return;
        door.Switch(transform.forward);
    }
}
