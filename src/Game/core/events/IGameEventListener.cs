namespace Keldra.Core;

/// <summary>Something notified when an <see cref="AbstractGameEvent"/> is raised.</summary>
public interface IGameEventListener
{
    void OnEventRaised();
}
