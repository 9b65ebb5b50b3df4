using Engine;

namespace Trellmark.Features.Runtime.Buildings.Manager;

/// <summary>Keeps and restores terrain data for the terrain condition. The engine has no terrains, so it holds nothing.</summary>
public class TerrainManager : Behaviour
{
    public static TerrainManager? m_Instance;

    public Dictionary<object, object> m_DefaultData = new();
    public Dictionary<object, RestoreData> m_RestoreData = new();

    public class RestoreData
    {
        public Dictionary<int, int[,]> Details = new();
        public float[,]? Clone;
    }

    static TerrainManager() => Engine.Runtime.RegisterReset(static () => m_Instance = null);

    protected override void Awake() => m_Instance = this;
}
