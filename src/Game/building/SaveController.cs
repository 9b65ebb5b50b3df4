using Engine;
using Keldra.Core;

/// <summary>The scene save system: save slots, autosave, checkpoint and restoring the scene at start.</summary>
public sealed class SaveController : AbstractSingleton<SaveController>
{
    static SaveController() => Runtime.RegisterReset(static () => IsSaving = IsLoading = false);

    /// <summary>True while the save system writes a save.</summary>
    public static bool IsSaving { get; internal set; }

    /// <summary>True while the save system restores a scene.</summary>
    public static bool IsLoading { get; internal set; }

    /// <summary>Raised at the end of every scene load.</summary>
    public event Action? OnEndingLoadingEvent;

    /// <summary>Raised when the scene has been cleared of its parts.</summary>
    public event Action? OnSceneCleared;

    internal void RaiseEndingLoading() => OnEndingLoadingEvent?.Invoke();

    internal void RaiseSceneCleared() => OnSceneCleared?.Invoke();

    /// <summary>Called once by the scene start-up; not guarded against a second call.</summary>
    public void Init()
    {
        EngineLog.Log("SaveController initialised", this);
    }

    /// <summary>Raised at the start of every scene load, before anything is cleared.</summary>
    public event Action? OnStartLoadingEvent;

    internal void RaiseStartLoading() => OnStartLoadingEvent?.Invoke();
}
