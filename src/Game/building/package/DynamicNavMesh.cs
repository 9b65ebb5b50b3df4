using Engine;
using Engine.Navigation;
using Keldra.Core;

/// <summary>
/// Keeps one navigation surface in step with the building: every placement, part change and destruction asks for a
/// rebuild, a burst of requests ends in one rebuild after it, and nothing is rebuilt while a scene is saved, loaded or cleared.
/// </summary>
public class DynamicNavMesh : AbstractSingleton<DynamicNavMesh>
{
    public NavMeshSurface? navMeshSurface;
    public bool disable;
    public bool updateNavMesh;
    public float updateTimer;
    public bool updatePrevFrame;

    BuildingPlacer? listenedPlacer;
    BuildingManager? listenedManager;

    protected override void Start()
    {
        listenedPlacer = BuildingPlacer.Instance;
        if (listenedPlacer != null)
        {
            listenedPlacer.OnBuildingPartPlacedEvent.AddListener(SceneChanged);
            listenedPlacer.OnChangedBuildingPartEvent.AddListener(SceneChanged);
        }
        listenedManager = BuildingManager.Instance;
        if (listenedManager != null) listenedManager.OnDestroyingBuildingPartEvent.AddListener(SceneChanged);
    }

    protected override void OnDestroy()
    {
        if (QuitingManager.quiting) return;
        if (listenedPlacer != null)
        {
            listenedPlacer.OnBuildingPartPlacedEvent.RemoveListener(SceneChanged);
            listenedPlacer.OnChangedBuildingPartEvent.RemoveListener(SceneChanged);
        }
        if (listenedManager != null) listenedManager.OnDestroyingBuildingPartEvent.RemoveListener(SceneChanged);
    }

    /// <summary>Asks for a rebuild; while one is already waiting, each request pushes it back by two frames.</summary>
    public void SceneChanged(BuildingPart buildingPart)
    {
        updateNavMesh = true;
        if (updatePrevFrame) updateTimer += Time.deltaTime * 2f;
    }

    protected override void Update()
    {
        if (!updateNavMesh)
        {
            updatePrevFrame = false;
            return;
        }
        updatePrevFrame = true;
        if (updateTimer > 0f)
        {
            updateTimer -= Time.deltaTime;
            return;
        }
        updateNavMesh = false;
        UpdateNavMesh();
    }

    /// <summary>One rebuild attempt: put off to the next frame while the scene is saved, loaded or cleared.</summary>
    public void UpdateNavMesh()
    {
        if (SaveController.IsLoading || SaveController.IsSaving || SaveController.IsClearing)
        {
            updateNavMesh = true;
            return;
        }
        if (disable || navMeshSurface == null) return;
        navMeshSurface.UpdateNavMesh();
    }
}
