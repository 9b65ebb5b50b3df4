using Engine;

/// <summary>
/// Opens a door for whoever walks into one of the two zones on either side of it, away from the side they came
/// from, and closes it once both zones are empty. The zones' relays call <see cref="EnterTrigger"/> and
/// <see cref="ExitTrigger"/>.
/// </summary>
public class AutoOpener : Behaviour
{
    public Door? door;
    public LayerMask layer;
    public Collider? trigger1;
    public Collider? trigger2;
    public bool oneWay;
    public bool invert;
    public bool blocked;
    /// <summary>0 none, 1 the first side, 2 the second side.</summary>
    public int openSide;
    public List<Transform> users1 = new();
    public List<Transform> users2 = new();

    /// <summary>Layers 0 and 1 stand for the values 0 and 1, so layer 0 never counts and layer 1 needs bit 0.</summary>
    public static bool Counts(LayerMask mask, int objectLayer)
    {
        int bit = objectLayer switch { 0 => 0, 1 => 1, _ => 1 << objectLayer };
        return (mask.value & bit) != 0;
    }

    public void EnterTrigger(Collider trigger, Collider other)
    {
        if (other == null || !Counts(layer, other.gameObject.layer)) return;
        if (ReferenceEquals(trigger, trigger1))
        {
            if (openSide == 0) openSide = 1;
            users1.Add(other.transform);
        }
        else if (ReferenceEquals(trigger, trigger2))
        {
            if (openSide == 0 && !oneWay) openSide = 2;
            users2.Add(other.transform);
            if (oneWay && users1.Count == 0) blocked = true;
        }
    }

    public void ExitTrigger(Collider trigger, Collider other)
    {
        if (other == null) return;
        if (ReferenceEquals(trigger, trigger1)) users1.Remove(other.transform);
        else if (ReferenceEquals(trigger, trigger2)) users2.Remove(other.transform);
        if (oneWay && users2.Count == 0) blocked = false;
    }

    protected override void Update()
    {
        if (door == null) return;
        if (users1.Count > 0 || users2.Count > 0)
        {
            if (blocked || openSide == 0) return;
            int wanted = openSide == 1 && !invert ? -1 : 1;
            if (!door.disable && door._doorState != wanted)
            {
                door._doorState = wanted;
                door.Apply();
            }
            return;
        }
        openSide = 0;
        if (door.isOpened && !door.disable)
        {
            door._doorState = 0;
            door.Apply();
        }
    }
}
