namespace Engine.Tweening;

public enum RotateMode
{
    /// <summary>The shortest way to the target orientation; never more than 180° about any axis.</summary>
    Fast,
    /// <summary>Euler angles move from the current ones to the given ones as written: 360 turns once round.</summary>
    FastBeyond360,
    /// <summary>The given Euler angles are added to the current rotation, about the local axes.</summary>
    LocalAxisAdd,
}
