using Engine;
using Engine.Audio;

namespace Keldra.Core;

/// <summary>Plays a clip each time its window opens.</summary>
public sealed class OpenWindowSound : Behaviour
{
    public AudioClip? openClip;

    protected override void OnEnable()
    {
        if (openClip != null) SFXPlayer.Instance?.Play(openClip, 1f, false, null, 0f);
    }
}
