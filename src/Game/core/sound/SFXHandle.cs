using Engine.Audio;

namespace Keldra.Core;

/// <summary>One play of the sound player; a source reused by a later play no longer answers to it.</summary>
public readonly struct SFXHandle
{
    public readonly AudioSource? player;
    public readonly int playId;

    public SFXHandle(AudioSource? player, int playId)
    {
        this.player = player;
        this.playId = playId;
    }

    public bool IsPlaying
    {
        get
        {
            if (player == null) return false;
            var sfx = SFXPlayer.Instance;
            return sfx != null && sfx.IsAlive(player, playId);
        }
    }

    public void Stop()
    {
        if (player == null) return;
        var sfx = SFXPlayer.Instance;
        if (sfx != null) sfx.StopPlayer(player, playId);
    }
}
