namespace Engine;

/// <summary>
/// An engine facility that takes part in the frame (physics, UI, tweens, audio, drawing).
/// Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>Start of the frame, before scene activation and Start hooks: input is read here.</summary>
    public virtual void EarlyUpdate() { }
    /// <summary>After the fixed-update hooks of one fixed step: the physics step runs here.</summary>
    public virtual void FixedStep() { }
    /// <summary>Before the frame-update hooks.</summary>
    public virtual void PreUpdate() { }
    /// <summary>After the frame-update hooks and routines.</summary>
    public virtual void PostUpdate() { }
    /// <summary>After the late-update hooks.</summary>
    public virtual void PostLateUpdate() { }
    /// <summary>Drawing; only called when a window exists.</summary>
    public virtual void Render() { }
    /// <summary>After drawing and end-of-frame routines.</summary>
    public virtual void EndOfFrame() { }
    /// <summary>When a scene is unloaded, after its objects are destroyed.</summary>
    public virtual void SceneUnloaded(Scene scene) { }
    /// <summary>When the engine shuts down or is reset.</summary>
    public virtual void Shutdown() { }
}
