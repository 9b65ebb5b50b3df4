/*
 * Runs a drive from getting in to getting out, with currentCar as the state that tells driving
 * from walking. InteractWith checks permission and CanUse, announces the entry and calls EnterCar,
 * which seats the player, adjusts the camera and starts one coroutine for time and one for
 * distance. The exit button or the seat's destruction leads to ExitCar, which undoes this once the
 * player is let out. Clearing currentCar there lets both coroutines end. Start has to come first,
 * as it loads the distance total and connects the button.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Vehicles;
using Keldra.Core;
using Keldra.Interactions;
using Utility.EventBusSystem.EventBus;

/// <summary>
/// The player's ability to get into a car and out again: seats his third-person body at the wheel, switches to the
/// car's camera, and keeps the time spent and the distance driven.
/// </summary>
public class EnterExitCar : InteractAbility
{
    public const string CAR_USAGE_DISTANCE = "CAR_USAGE_DISTANCE";
    public const string EnterPermission = "EnterCar", ExitPermission = "ExitCar";
    const string UsageEntry = "car_usage_time/sit_";

    public VehicleOccupant? player;
    public SitdownAbilityTP? sitdown;
    public SwitchCameraType? switchCamera;
    public Button? button;

    public Car? currentCar { get; set; }
    /// <summary>The next exit ignores the exit speed limit and the free-point search.</summary>
    public bool forceExit { get; set; }
    /// <summary>
    /// Raised with true once currentCar is set but before the camera and seat change, and with
    /// false once currentCar is null but before the body stands up, so a listener can rely on
    /// currentCar and not on the pose.
    /// </summary>
    public event Action<bool>? onStateChanged;

    public float usageTimer;
    public int nextUsageTime;
    public int maxUsageTime = 60;
    Routine? carUsageRoutine;

    /// <summary>The stored total distance in whole units, shared by every instance.</summary>
    public static int previousCarUsageDistance { get; set; }
    public float currentCarUsageDistance;
    public Vector3 previousCarPosition;

    /// <summary>
    /// The seat that carries the OnCarDestroy listener, remembered so that ExitCar takes the
    /// listener off the same seat it was added to.
    /// </summary>
    SitdownInterface? subscribedSeat;

    static EnterExitCar() => Runtime.RegisterReset(static () => previousCarUsageDistance = 0);

    protected override Type? typeOfInterface => typeof(Car);

    protected override void Start()
    {
        base.Start();
        float stored = Prefs.GetFloat(CAR_USAGE_DISTANCE, 0f);
        // NaN has to be stopped here: a sum with it stays NaN and its comparison in TrackDistance
        // is false, so the total would not be saved again.
        if (!float.IsFinite(stored) || stored < 0f)
        {
            EngineLog.LogWarning($"{CAR_USAGE_DISTANCE} holds {stored}, not a distance; counting from 0", this);
            stored = 0f;
        }
        currentCarUsageDistance = stored;
        previousCarUsageDistance = (int)stored;
        if (button != null) button.onClick.AddListener(ExitCar);
    }

    public override bool CanUse(IInteractable? interf, out string notUseReason)
    {
        var placer = BuildingPlacer.Instance;
        if (placer != null && placer.m_BuildMode != BuildingPlacer.BuildMode.NONE)
        {
            notUseReason = "Build mode";
            return false;
        }
        return base.CanUse(interf, out notUseReason);
    }

    public override bool InteractWith(IInteractable? interf, Action? onDone)
    {
        if (interf is not Car car) return false;
        var gate = PermisionsManager.Instance;
        if (gate != null && !gate.IsActionAllowed(EnterPermission, car)) return false;
        if (!CanUse(car, out _)) return false;
        EventBus.Dispatch(new OnCarEnter { mobileCarSettings = car.carSettings });
        EnterCar(car);
        onDone?.Invoke();
        return true;
    }

    public void EnterCar(Car car)
    {
        if (sitdown?.visual != null) sitdown.visual.SetActive(false);
        if (player != null && car.vehicle != null) player.GetIn(car.vehicle);
        currentCar = car;
        // Distance counts from where this car stands now; without this the gap between the last
        // car and this one would be added as driven.
        previousCarPosition = car.transform.position;
        onStateChanged?.Invoke(true);

        var seat = car.seat;
        if (switchCamera != null && seat != null && seat.thirdPersonCamera && switchCamera.firstPerson)
        {
            switchCamera.Switch();
            // The search includes inactive children, so a third-person object whose camera is
            // currently off is hidden as well.
            foreach (var go in switchCamera.thirdPersonObjects)
                if (go != null && go.GetComponentInChildren<Camera>(true) != null) go.SetActive(false);
        }
        if (seat != null)
        {
            sitdown?.SitDown(seat, true);
            seat.onDestroy.AddListener(OnCarDestroy);
            subscribedSeat = seat;
        }
        // Two usage routines would both add to usageTimer and send entries twice, so one left from
        // an earlier ride is stopped first.
        Coroutines.StopCoroutine(ref carUsageRoutine);
        carUsageRoutine = Coroutines.StartCoroutine(UsageTimeRoutine());
        Coroutines.StartCoroutine(DistanceRoutine());
    }

    protected override void Update()
    {
        if (currentCar == null) Coroutines.StopCoroutine(ref carUsageRoutine);
    }

    IEnumerator UsageTimeRoutine()
    {
        Analytics.SendEntry(UsageEntry + "0_10");
        usageTimer = 0f;
        nextUsageTime = 10;
        yield return null;
        while (usageTimer < maxUsageTime)
        {
            usageTimer += Time.deltaTime;
            if (usageTimer > nextUsageTime)
            {
                // Entries name the ten-second band just begun. Past 10 the timer sends "10_20" and
                // the next mark becomes 20; past 60, with the default maximum, it sends
                // "minute_plus" and the loop ends.
                Analytics.SendEntry(usageTimer > maxUsageTime
                    ? UsageEntry + "minute_plus"
                    : UsageEntry + nextUsageTime + "_" + (nextUsageTime + 10));
                nextUsageTime += 10;
            }
            yield return null;
        }
    }

    IEnumerator DistanceRoutine()
    {
        while (currentCar != null)
        {
            TrackDistance(currentCar.transform.position);
            yield return null;
        }
    }

    /// <summary>Adds the way from the last position and writes the total about once per unit.</summary>
    public void TrackDistance(Vector3 carPosition)
    {
        currentCarUsageDistance += Vector3.Distance(carPosition, previousCarPosition);
        previousCarPosition = carPosition;
        // The whole part of the last saved total is the mark. From a stored 12.4 the mark is 12,
        // so the next write comes above 13, say at 13.2, and the one after that above 14.
        if (currentCarUsageDistance > previousCarUsageDistance + 1)
        {
            Prefs.SetFloat(CAR_USAGE_DISTANCE, currentCarUsageDistance);
            previousCarUsageDistance = (int)currentCarUsageDistance;
        }
    }

    public void ExitCar()
    {
        if (currentCar == null || player == null || QuitingManager.quiting) return;
        var gate = PermisionsManager.Instance;
        if (gate != null && !gate.IsActionAllowed(ExitPermission)) return;
        if (!player.CanGetOut(false)) EngineLog.LogError("Cannot exit", this);
        // GetOut has the last word. On false the method leaves before touching currentCar, the
        // seat listener or the camera, so the ride simply goes on.
        if (!player.GetOut(forceExit))
        {
            EngineLog.LogError("Cannot exit", this);
            return;
        }
        if (sitdown?.visual != null) sitdown.visual.SetActive(true);
        if (subscribedSeat != null) subscribedSeat.onDestroy.RemoveListener(OnCarDestroy);
        subscribedSeat = null;
        currentCar = null;
        onStateChanged?.Invoke(false);

        // Standing up puts the body at the seat's approach point; the player belongs where the car let him out.
        var at = player.transform.position;
        sitdown?.StandUp();
        player.transform.position = at;
        if (sitdown?.character != null) sitdown.character.position = at;
        if (switchCamera != null && !switchCamera.firstPerson) switchCamera.Switch();
        forceExit = false;
    }

    public void OnCarDestroy()
    {
        // Set before the call because ExitCar passes it to GetOut; a successful exit clears it
        // again, so the next ride starts with normal exit rules.
        forceExit = true;
        ExitCar();
    }

    /// <summary>While driving, the exit button works exactly when the car lets the player out.</summary>
    public void Process()
    {
        if (currentCar == null || button == null || player == null) return;
        button.interactable = player.CanGetOut(false);
    }
}
