using Engine;

/// <summary>Counts the time the player spends in one chill area, over several visits, and says when it reaches the check time.</summary>
public sealed class AreaChecker
{
    public readonly Area area;
    public readonly float areaCheckTime;
    public readonly Transform? playerTransform;
    public float areaCheckTimer;

    public event Action<Area>? OnPlayerStayInArea;

    public AreaChecker(Area area, Transform? playerTransform, float areaCheckTime)
    {
        this.area = area;
        this.playerTransform = playerTransform;
        this.areaCheckTime = areaCheckTime;
    }

    public void Process(float deltaTime)
    {
        if (playerTransform == null || area == null) return;
        // Leaving does not reset the timer: the time adds up over visits.
        if (area.IsInside(playerTransform.position)) areaCheckTimer += deltaTime;
        if (areaCheckTimer < areaCheckTime) return;
        areaCheckTimer = 0f;
        OnPlayerStayInArea?.Invoke(area);
    }
}
