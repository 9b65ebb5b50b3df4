/// <summary>Something the loading screen may have to wait for.</summary>
public interface IReady
{
    bool IsReady { get; }
}
