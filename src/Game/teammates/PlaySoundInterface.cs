/*
 * Plays one configured clip through the shared sound player on each interaction, after the base
 * handling has run; without a player instance the sound is skipped.
 */
using Engine;
using Engine.Audio;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>An object that sounds once whenever it is used.</summary>
public class PlaySoundInterface : Interactable, ICommandAssignable
{
    public AudioClip? sound;
    public List<string> applicableCommands = new() { "Use" };

    public List<string> ApplicableCommands => applicableCommands;

    public override void OnInteract(IInteractAbility? ability)
    {
        base.OnInteract(ability);
        SFXPlayer.Instance?.Play(sound, 1f, false);
    }
}
