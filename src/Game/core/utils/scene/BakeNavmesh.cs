using Engine;
using Engine.Navigation;

/// <summary>Rebuilds the scene's navigation mesh with some objects switched off and others on for the bake.</summary>
public class BakeNavmesh : Behaviour
{
    public INavMeshSurface? surface;
    public List<GameObject> toDisable = new();
    public List<GameObject> toEnable = new();

    public void Bake()
    {
        foreach (var go in toDisable) if (go) go.SetActive(false);
        foreach (var go in toEnable) if (go) go.SetActive(true);
        surface?.BuildNavMesh();
        foreach (var go in toDisable) if (go) go.SetActive(true);
        foreach (var go in toEnable) if (go) go.SetActive(false);
    }
}
