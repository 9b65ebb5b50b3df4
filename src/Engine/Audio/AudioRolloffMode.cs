namespace Engine.Audio;

/// <summary>How a 3-D source fades with distance between its min and max distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>minDistance / distance, held from maxDistance on.</summary>
    Logarithmic,
    /// <summary>Full at minDistance, silent at maxDistance.</summary>
    Linear,
}
