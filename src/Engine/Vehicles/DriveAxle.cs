namespace Engine.Vehicles;

/// <summary>Which wheels the engine turns.</summary>
public enum DriveAxle
{
    Rear = 0,
    Front = 1,
    Both = 2,
}
