/// <summary>The patrol path being placed, in its least form: its point count and its changes.</summary>
public class ApplyPathBehaviour
{
    public int pathCount { get; private set; }

    public event Action? onChanged;

    public void SetPathCount(int count)
    {
        pathCount = count;
        onChanged?.Invoke();
    }
}
