using _Game.Scripts.Utility;
using Engine;

/// <summary>A kill zone: removes building parts that fall into it and rescues the player and teammates.</summary>
public class DestroyCollider : Behaviour, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        // The level's own furniture and toys are put back where the level built them, not lost.
        if (Quabo.FallSafetyNet.PutBack(other.attachedRigidbody)) return;
        var go = other.gameObject;
        if (go.GetComponent<BuildingPart>() is not null)
        {
            Destroy(go);
            return;
        }
        if (go.GetComponent<PlayerComponentHandler>() is not null)
        {
            var unstuck = UnstuckController.Instance;
            if (unstuck) unstuck!.UnstuckPlayer(false);
            return;
        }
        if (go.TryGetComponentInParents<BuildingPart>(out var part))
        {
            Destroy(part!.gameObject);
            return;
        }
        if (go.GetComponent<Teammate>() is { } teammate)
        {
            var roster = TeammateController.Instance;
            if (!roster) return;
            // Without spawn points there is nowhere to put the teammate.
            var point = roster!.teammatesSpawnPoints.GetRandomElement();
            if (point) roster.PlaceTeammateToPoint(teammate, point!);
        }
    }
}
