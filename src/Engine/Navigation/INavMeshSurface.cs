namespace Engine.Navigation;

/// <summary>A surface whose navigation mesh can be rebuilt whole at run time.</summary>
public interface INavMeshSurface
{
    void BuildNavMesh();
}
