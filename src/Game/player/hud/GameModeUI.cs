using Engine;

/// <summary>Shows the edit-mode switch in play mode and the play-mode switch in every other mode.</summary>
public class GameModeUI : Behaviour
{
    public GameObject? btnEditMode;
    public GameObject? btnPlayMode;
    public BuildingMenu? buildingMenu;

    protected override void Start()
    {
        if (buildingMenu != null) buildingMenu.onModeChanged.AddListener(OnModeChanged);
    }

    protected override void OnDestroy()
    {
        if (buildingMenu != null) buildingMenu.onModeChanged.RemoveListener(OnModeChanged);
    }

    void OnModeChanged(BuildingMenu.Mode mode)
    {
        bool play = mode == BuildingMenu.Mode.Playmode;
        if (btnEditMode != null) btnEditMode.SetActive(play);
        if (btnPlayMode != null) btnPlayMode.SetActive(!play);
    }
}
