using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

/// <summary>What a recorded teammate was doing, handed by the scene save to the roster's restore.</summary>
public class TeammateSpawnState
{
    public bool isHasDevice;
    public string deviceInHand = "";
    public bool isMoveToPoint;
    public CustomVector movePoint = new();
    public bool isPatrol;
    public CustomVector[] patrolPoints = Array.Empty<CustomVector>();
    public bool isSit;
    public string sitID = "";
    public bool isRun;
    public CustomVector spawnPoint = new();
    public CustomVector spawnRotation = new();

    /// <summary>Doing nothing worth restoring: such teammates are spawned at the default points instead.</summary>
    public bool IsDefaultTeammate => !isHasDevice && !isMoveToPoint && !isPatrol && !isSit && !isRun;
}
