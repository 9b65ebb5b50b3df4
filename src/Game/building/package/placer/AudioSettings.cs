/*
 * Holds the audio source and three clip arrays, each field paired with a property that reads and
 * writes that same field. The placer draws one clip at random from the array that suits the
 * action, and plays nothing when the source is missing or the array is empty.
 */
using Engine;
using Engine.Audio;

namespace Trellmark.Features.Runtime.Buildings.Placer;

public partial class BuildingPlacer
{
    /// <summary>The source and the clips the placer plays on placing, destroying and editing.</summary>
    [Serializable]
    public class AudioSettings
    {
        public AudioSource? m_AudioSource;
        public AudioClip[] m_PlacingAudioClips = [];
        public AudioClip[] m_DestroyAudioClips = [];
        public AudioClip[] m_EditingAudioClips = [];

        public AudioSource? AudioSource { get => m_AudioSource; set => m_AudioSource = value; }
        public AudioClip[] PlacingAudioClips { get => m_PlacingAudioClips; set => m_PlacingAudioClips = value; }
        public AudioClip[] DestroyAudioClips { get => m_DestroyAudioClips; set => m_DestroyAudioClips = value; }
        public AudioClip[] EditingAudioClips { get => m_EditingAudioClips; set => m_EditingAudioClips = value; }
    }
}
