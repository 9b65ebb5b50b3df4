using System.Numerics;
using Engine;
using Keldra.Core;
using Utility;

/// <summary>
/// Puts a wedged player back near the start: a car is reset on the spot; on foot the screen fades to black, the
/// player moves to a free spot by the start position with a straight view, and the screen fades back.
/// </summary>
public class UnstuckController : AbstractSingleton<UnstuckController>
{
    const int Retries = 5;

    public GameObject? player;
    public Vector3 playerStartPosition = new(0f, 0f, -10f);
    public Vector3 offset;
    public LayerMask obstacleLayer;
    public Collider? playerCollider;
    public Demo_FirstPersonCamera? cameraController;
    public EnterExitCar? enterExitCar;

    protected override void Start()
    {
        var hands = FindFirstObjectByType<PlayerDeviceInteraction>();
        player = hands != null ? hands.gameObject : null;
        if (player != null)
        {
            playerCollider = player.GetComponent<Collider>();
            cameraController = player.GetComponent<Demo_FirstPersonCamera>();
        }
        enterExitCar = FindFirstObjectByType<EnterExitCar>();
    }

    /// <summary>Starts the routine and returns at once.</summary>
    public void UnstuckPlayer(bool isInCar) => _ = Run(isInCar);

    async Task Run(bool isInCar)
    {
        if (player == null)
        {
            EngineLog.LogError("Player is null", this);
            return;
        }
        try
        {
            if (isInCar)
            {
                enterExitCar?.currentCar?.QuickReset();
                Analytics.SendEvent(Analytics.unstackInCar);
                return;
            }
            var promise = new Promise();
            var fade = UIManager.Instance!.GetView<FadePanel>()!;
            fade.StartFadeAsync(promise);
            try
            {
                await promise.Task;
            }
            catch (OperationCanceledException)
            {
                // A later press took over the fade; that one moves the player.
                return;
            }
            UIManager.Instance!.GetView<DropDownMenu>()?.HideDropDownMenu();
            var bounds = playerCollider != null ? playerCollider.bounds : new Bounds(player.transform.position, Vector3.Zero);
            var position = GetUnstuckPlayerPosition(bounds, playerStartPosition);
            Teleport(position);
            Analytics.SendEntry(Analytics.playerStuck, "/");
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, this);
        }
    }

    void Teleport(Vector3 position)
    {
        player!.transform.SetPositionAndRotation(position, Quaternion.Identity);
        // A falling or flying player must not arrive at speed.
        var body = player.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.position = position;
            body.rotation = Quaternion.Identity;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        cameraController?.SetCameraRotation(Vector3.Zero);
    }

    /// <summary>The spawn position when a box of the player's size fits there, else the first free random retry, else the spawn anyway.</summary>
    public Vector3 GetUnstuckPlayerPosition(Bounds playerBounds, Vector3 spawnPosition)
    {
        if (IsFree(spawnPosition, playerBounds.extents)) return spawnPosition;
        for (int i = 0; i < Retries; i++)
        {
            var candidate = spawnPosition + offset + RandomSource.insideUnitSphere;
            if (IsFree(candidate, playerBounds.extents)) return candidate;
        }
        return spawnPosition;
    }

    bool IsFree(Vector3 center, Vector3 extents) => IsFreeSpot(center, extents, obstacleLayer);

    static readonly Collider[] overlaps = new Collider[32];

    /// <summary>
    /// The free-spot test: an unrotated box of the player's size overlaps nothing on <paramref name="layers"/>.
    /// Colliders under <paramref name="ignore"/> (the player's own) do not count.
    /// </summary>
    public static bool IsFreeSpot(Vector3 center, Vector3 extents, int layers, Transform? ignore = null)
    {
        // Trigger volumes do not wedge anyone.
        if (ignore == null) return !Physics.CheckBox(center, extents, Quaternion.Identity, layers, QueryTriggerInteraction.Ignore);
        int n = Physics.OverlapBoxNonAlloc(center, extents, overlaps, Quaternion.Identity, layers, QueryTriggerInteraction.Ignore);
        bool free = true;
        for (int i = 0; i < n; i++)
        {
            if (free && !overlaps[i].transform.IsChildOf(ignore)) free = false;
            overlaps[i] = null!;
        }
        return free;
    }
}
