using Engine;

namespace Game.Core.Utils;

public enum AssetLoadStatus { None, Succeeded, Failed }

/// <summary>One asynchronous load of an <see cref="AssetReference"/>; release it when the asset is no longer needed.</summary>
public sealed class AssetLoadHandle
{
    readonly string key;
    bool released;
    bool started;
    Action<AssetLoadHandle>? completed;

    internal AssetLoadHandle(string key) => this.key = key;

    public AssetLoadStatus Status { get; private set; }
    public bool IsDone { get; private set; }
    public object? Result { get; private set; }

    /// <summary>Raised once the load has finished; a listener added afterwards runs at once.</summary>
    public event Action<AssetLoadHandle> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    public bool IsValid() => started && !released;

    /// <summary>Forgets the loaded asset; a template copy already made is not affected.</summary>
    public void Release()
    {
        released = true;
        Result = null;
    }

    internal async void Start(Type type)
    {
        started = true;
        // Delivery always comes in a later frame, as with any asynchronous load.
        await EngineTask.NextFrame();
        object? asset = null;
        if (!released && !string.IsNullOrEmpty(key))
        {
            try { asset = Resources.Load(key, type); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
        Result = asset;
        Status = asset is null ? AssetLoadStatus.Failed : AssetLoadStatus.Succeeded;
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}
