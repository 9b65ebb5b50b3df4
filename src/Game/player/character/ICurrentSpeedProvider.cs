/// <summary>Something that reports how fast it moves, for animation.</summary>
public interface ICurrentSpeedProvider
{
    float Speed { get; }
}
