using System.Collections;

/// <summary>Lets go of what the hands hold, throwing it forward.</summary>
public class TB_Drop : TeammateBehaviour
{
    public NPCDeviceInteraction? npcInteraction;

    protected override IEnumerator BehaviourJob()
    {
        var hands = npcInteraction != null ? npcInteraction : teammate?.npcInteraction;
        hands?.Drop();
        if (context != null) context.itemInHands = false;
        Done(false, true);
        yield break;
    }
}
