using Engine;
using Keldra.Core;

/// <summary>The building menu and its modes.</summary>
public sealed class BuildingMenu : AbstractSingleton<BuildingMenu>
{
    bool isInitialized;

    public bool IsInitialized => isInitialized;

    /// <summary>Raised once, when the menu has been initialised.</summary>
    public event Action? OnInitialized;

    /// <summary>Called by the scene start-up; a second call does nothing.</summary>
    public void Init()
    {
        if (isInitialized) return;
        isInitialized = true;
        EngineLog.Log("BuildingMenu initialised", this);
        OnInitialized?.Invoke();
    }
}
