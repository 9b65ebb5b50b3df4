/*
 * Looks up the button in Start and keeps the click subscription in a bag that OnDestroy releases;
 * each click plays the clip through the sound player.
 */
using Engine;
using Engine.Audio;
using Engine.UI;
using Utility;
using Utility.EventBusSystem.Subscription;

namespace Keldra.Core;

/// <summary>Plays a clip whenever the button on the same object is clicked.</summary>
public sealed class ButtonSound : Behaviour
{
    public AudioClip? clip;
    readonly Subscriptions subscriptions = new();
    Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>();
        if (button == null)
        {
            EngineLog.LogError("Button " + gameObject.name + " has not been found", this);
            return;
        }
        // Taken in Start and released only on destroy, so disabling this component does not drop
        // the subscription.
        subscriptions.Add(button.onClick.Subscribe(PlaySound));
    }

    protected override void OnDestroy() => subscriptions.UnsubscribeAll();

    void PlaySound() => SFXPlayer.Instance?.Play(clip, 1f, false, null, 0f);
}
