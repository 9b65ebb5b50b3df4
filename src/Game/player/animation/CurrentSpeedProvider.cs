using Engine;

/// <summary>The first-person walker's speed, scaled for the arms' walking blend.</summary>
public class CurrentSpeedProvider : Behaviour, ICurrentSpeedProvider
{
    public Demo_FirstPersonController? fpc;

    public float Speed => fpc != null ? fpc.m_Speed * 0.25f : 0f;
}
