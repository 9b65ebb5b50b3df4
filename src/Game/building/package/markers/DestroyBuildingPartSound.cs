using Engine;
using Engine.Audio;
using Keldra.Core;

namespace _Game.Scripts.Sounds;

/// <summary>Plays its clip once whenever it is switched off, which includes its part going away.</summary>
public class DestroyBuildingPartSound : Behaviour
{
    public AudioClip? clip;

    protected override void OnDisable()
    {
        // At quit the sound player is gone and must not be made again.
        if (QuitingManager.quiting || AbstractSingleton<SFXPlayer>.quiting || Application.isQuitting) return;
        // A ghost that goes is no part breaking: choosing another part or cancelling stays silent.
        if (TryGetComponent<BuildingPart>(out var part) && part.m_State == BuildingPart.StateType.PREVIEW) return;
        var player = AbstractSingleton<SFXPlayer>.Instance;
        if (player == null) return;
        player.Play(clip, 1f, false, null, 0f);
    }
}
