using Grevil;

namespace Keldra.Core;

/// <summary>The graph of game states; its links carry conditions.</summary>
public sealed class GameStatesGraph : GrevilBase
{
    public override Type type => typeof(GameStatesGraph);

    public override TransitionBase CreateTransition() => gameObject.AddComponent<Transition>();
}
