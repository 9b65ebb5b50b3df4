/*
 * Keeps in processedParts the parts counted as being inside the trigger, and celebrates only when
 * a new one is added. Enter and exit both use PartOf to get from a collider to its part. Leaving
 * takes the part out of the set, so its next entry counts again.
 */
using Engine;
using Engine.Audio;
using Engine.Effects;
using Keldra.Core;

namespace _Game.Scripts.Items;

/// <summary>The rugby goal's trigger: a part passing through sets off its confetti, once until it leaves; not one held by telekinesis.</summary>
public class RugbyColliderHandler : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public Transform[] particlesPoints = Array.Empty<Transform>();
    public GameObject? particles;
    public AudioClip? clip;
    public TelekinesisAbility? ability;
    public HashSet<BuildingPart> processedParts = new();

    protected override void Start()
    {
        // An ability set beforehand is kept. If none is found, PartOf leaves out the telekinesis
        // test.
        if (ability == null) ability = PlayerComponentHandler.Instance?.GetPlayerComponent<TelekinesisAbility>();
    }

    /// <summary>The part a collider belongs to, or none for slots, seats and parts held by telekinesis.</summary>
    BuildingPart? PartOf(Collider other)
    {
        if (other.GetComponent<MountSlot>() != null || other.GetComponent<SitdownInterface>() != null) return null;
        var part = other.GetComponentInParent<BuildingPart>();
        if (part == null) return null;
        if (ability != null && ability.currentObject != null && ReferenceEquals(ability.currentObject, part)) return null;
        return part;
    }

    public void OnTriggerEnter(Collider other)
    {
        var part = PartOf(other);
        // Add returns false for a part already in the set, so a part made of several colliders
        // sets off one celebration, not one per collider.
        if (part == null || !processedParts.Add(part)) return;
        if (clip != null) AbstractSingleton<SFXPlayer>.Instance?.Play(clip);
        PlayParticles();
    }

    public void OnTriggerExit(Collider other)
    {
        var part = PartOf(other);
        if (part != null) processedParts.Remove(part);
    }

    public void PlayParticles()
    {
        if (particles == null) return;
        foreach (var point in particlesPoints)
        {
            if (point == null) continue;
            var effect = Instantiate(particles, point.position, point.rotation);
            effect.SetActive(true);
            var system = effect.GetComponent<ParticleSystem>();
            if (system == null) continue;
            var main = system.main;
            // The copy removes itself once its particles have ended, so nothing here has to keep
            // track of it.
            main.stopAction = ParticleSystemStopAction.Destroy;
            system.Play();
        }
    }
}
