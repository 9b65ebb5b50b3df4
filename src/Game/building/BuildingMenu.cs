using Engine;
using Keldra.Core;

/// <summary>The building menu and its modes.</summary>
public sealed class BuildingMenu : AbstractSingleton<BuildingMenu>
{
    public enum Mode
    {
        Playmode = 0,
        EditSelect = 1,
        EditPlace = 2,
        Place = 3,
        Destroy = 4,
        Assistants = 5,
        Inventory = 6,
        FastBuild = 7,
    }

    bool isInitialized;
    Mode currentMode = Mode.Playmode;

    /// <summary>The rotation buttons of the building modes; the menu starts them following the placer.</summary>
    public RotationsLayout? rotationLayout;

    public bool IsInitialized => isInitialized;

    public Mode CurrentMode => currentMode;

    /// <summary>Raised with the new mode when the mode really changes.</summary>
    public EngineEvent<Mode> onModeChanged = new();

    /// <summary>Raised right after <see cref="onModeChanged"/>.</summary>
    public event Action? OnModeChanged;

    /// <summary>Raised once, when the menu has been initialised.</summary>
    public event Action? OnInitialized;

    /// <summary>Called by the scene start-up; a second call does nothing.</summary>
    public void Init()
    {
        if (isInitialized) return;
        SetMode(Mode.Playmode);
        if (rotationLayout != null) rotationLayout.Init();
        isInitialized = true;
        EngineLog.Log("BuildingMenu initialised", this);
        OnInitialized?.Invoke();
    }

    public void SetMode(Mode mode)
    {
        if (mode == currentMode) return;
        currentMode = mode;
        onModeChanged.Invoke(mode);
        OnModeChanged?.Invoke();
    }

    /// <summary>Confirms the building action of the current mode; until the building package lands it only says so.</summary>
    public void Validate() => EngineLog.Log("Validate " + currentMode, this);
}
