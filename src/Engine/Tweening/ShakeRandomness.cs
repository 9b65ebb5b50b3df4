namespace Engine.Tweening;

public enum ShakeRandomness
{
    /// <summary>Each shake swings back roughly opposite the last one, off by up to the randomness angle.</summary>
    Full,
    /// <summary>Strict back-and-forth with a third of the randomness: a more even, regular shake.</summary>
    Harmonic,
}
