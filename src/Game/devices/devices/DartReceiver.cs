using Engine;

/// <summary>A hook for things a sleep dart could put to sleep.</summary>
public class DartReceiver : Behaviour
{
    public event Action<float>? OnDartActive;

    public void ApplyEvent(float sleepTime) => OnDartActive?.Invoke(sleepTime);
}
