using Keldra.Core;

namespace Quabo;

/// <summary>The shell objects <see cref="CoreShellSetup.AddTo"/> placed in a scene.</summary>
public sealed class CoreShell
{
    public required UIManager uiManager;
    /// <summary>Parent of every view the screen manager manages; screens are added under it.</summary>
    public required Engine.Transform viewRoot;
    public required SFXPlayer sfxPlayer;
    public required GameStateManager gameStateManager;
}
