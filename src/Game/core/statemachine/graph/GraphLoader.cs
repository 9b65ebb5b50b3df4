namespace Grevil;

/// <summary>Reads graph content files into graph components.</summary>
public static class GraphLoader
{
    /// <summary>Builds the graph stored at a resource path (with the graphs it nests) under <paramref name="parent"/>.</summary>
    public static TGraph? Load<TGraph>(string path, Engine.Transform? parent = null) where TGraph : GrevilBase
        => new GraphLoadContext(parent).LoadGraph<TGraph>(path);
}
