/*
 * Plays one clip per accepted interaction, with the cooldown flag blocking further ones until the
 * delayed EndCooldown call clears it.
 */
using Keldra.Core;
using Engine.Audio;
using Engine.UI;
using Engine;
using Keldra.Interactions;

/// <summary>A broken bin that only complains: a random clip, then 2.5 s of silence.</summary>
public class BrokenTrashBin : Interactable
{
    const float Cooldown = 2.5f;

    public List<AudioClip> audios = new();
    public bool cooldown;
    /// <summary>
    /// Gets the clip count, which is above 0 whenever it is called, and must return an index below
    /// it.
    /// </summary>
    public Func<int, int> pick = n => RandomSource.Range(0, n);

    public override string interfaceName => "";
    public override Sprite? interfaceIcon => null;
    public override Type InterfaceType() => typeof(BrokenTrashBin);

    public override void OnInteract(IInteractAbility? ability)
    {
        if (cooldown) return;
        // An empty list plays nothing, yet the cooldown still starts.
        if (audios.Count > 0) AbstractSingleton<SFXPlayer>.Instance?.Play(audios[pick(audios.Count)], 1f);
        cooldown = true;
        Invoke(nameof(EndCooldown), Cooldown);
    }

    void EndCooldown() => cooldown = false;
}
