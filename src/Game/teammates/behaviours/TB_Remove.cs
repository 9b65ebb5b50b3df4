using Engine;
using Keldra.Interactions;

/// <summary>Throws what the teammate holds into a waste bin it has just used.</summary>
public class TB_Remove : Behaviour
{
    public NPCDeviceInteraction? deviceInteraction;

    public void Remove(IInteractable interactable)
    {
        if (interactable is TrashBucket bin) bin.Remove(deviceInteraction);
    }
}
