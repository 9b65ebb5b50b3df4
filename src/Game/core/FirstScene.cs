using Engine;

/// <summary>A lighter first-scene script: opens the play scene behind the loading screen and initialises nothing.</summary>
public sealed class FirstScene : Behaviour
{
    protected override void Start() => SceneTransitionManager.Instance!.LoadScene(1, null);
}
