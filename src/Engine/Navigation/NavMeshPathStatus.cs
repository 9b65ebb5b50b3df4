namespace Engine.Navigation;

/// <summary>How far a calculated path gets: to the goal, towards it (the goal is cut off or off the mesh), or nowhere.</summary>
public enum NavMeshPathStatus
{
    Complete,
    Partial,
    Invalid,
}
