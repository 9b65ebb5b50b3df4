using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>A waste bin: the player's remove ability throws the held item in, and the lid flips open and shut.</summary>
public class TrashBucket : Interactable, ICommandAssignable, IInteractPointProvider
{
    public Transform? trashCap;
    public Vector3 openedPos;
    public AudioClip? trashSound;
    public GameObject? vfx;
    public Sequence? sequence;
    public List<string> applicableCommands = new() { "Use" };
    public Transform? interactPoint;

    public List<string> ApplicableCommands => applicableCommands;

    public override Type InterfaceType() => typeof(TrashBucket);

    protected override void Start()
    {
        if (trashCap == null) return;
        sequence = Tween.Sequence();
        sequence.Append(trashCap.LocalRotateTo(openedPos, 0.5f));
        // The bounce belongs to the whole open-and-shut motion, not to either half.
        sequence.SetEase(Ease.OutBounce);
        sequence.Append(trashCap.LocalRotateTo(Vector3.Zero, 0.5f));
        sequence.SetAutoKill(false);
        sequence.Pause();
    }

    public Vector3 GetInteractPoint(Vector3 from) => interactPoint != null ? interactPoint.position : transform.position;

    public void PlayAnimation() => sequence?.Restart();

    public override void OnInteract(IInteractAbility? ability)
    {
        if (ability is RemoveAbility remove) Remove(remove.deviceInteraction);
    }

    /// <summary>Throws the holder's item away, unless it is a building part that may not be destroyed.</summary>
    public void Remove(DeviceInteractionAbility? deviceInteraction)
    {
        if (deviceInteraction == null) return;
        var item = deviceInteraction.currentItem;
        if (item == null) return;
        var part = item.GetComponent<BuildingPart>();
        var basics = part != null ? part.TryGetBasicsCondition : null;
        if (basics != null && !basics.m_CanDestroying) return;
        if (trashSound != null) SFXPlayer.Instance?.Play(trashSound, source: transform);
        if (vfx != null) vfx.SetActive(true);
        deviceInteraction.Remove();
        sequence?.Restart();
        DestroyItem(item.gameObject, part);
    }

    // A part destroyed behind the building manager's back would stay in its registry and in the scene's capacity.
    static void DestroyItem(GameObject item, BuildingPart? part)
    {
        var manager = BuildingManager.Instance;
        if (part != null && manager != null) manager.DestroyBuildingPart(part);
        else Destroy(item);
    }
}
