/*
 * Runs a press through a cycle of taking in, flattening and discarding a part. TakeIn strips a
 * part once it is both placed on the socket and mounted in its slot, and keeps it as currentItem.
 * OnInteract builds a tween sequence for the stroke; at the bottom HeadAtBottom turns currentItem
 * into oldItem and reopens the socket, and FinishStroke ends the stroke when the head is back up.
 * isPressing blocks a second use meanwhile, and EndStroke cuts the sequence short when the press
 * is edited, removed or destroyed.
 */
using System.Globalization;
using System.Numerics;
using _Game.Scripts.Utility;
using Engine;
using Engine.Effects;
using Engine.Audio;
using Engine.Tweening;
using Engine.UI;
using Keldra.Core;
using Keldra.Interactions;
using Trellmark.Features.Runtime.Buildings.Socket;
using Utility;
using Utility.EventBusSystem.Subscription;

namespace _Game.Scripts.Items;

/// <summary>
/// A press with a socket on its bed: a part placed there in build mode is taken in as a bare look, and each use runs
/// one stroke of the head that flattens it into a shell left lying until the next stroke. Loose parts under the head
/// vanish and teammates there are thrown clear.
/// </summary>
public class HydraulicPress : Interactable, ICommandAssignable
{
    /// <summary>The head's lowest local height (exactly the single-precision 1.04).</summary>
    public const float BottomY = 1.04f;
    public const float FlatScale = 0.07f;
    public const float MoveWithPressY = 1.142f;
    const float Pause = 0.5f;
    const float PushForce = 30000f;

    public Transform? hydraulicPressHead;
    public MountableSocket? socket;
    public List<HydraulicPressSettingByPart> hydraulicPressBody = new();
    public Text? textMesh;
    public float downTime = 3f;
    public float upTime = 1.5f;
    public AudioClip? activateClip;
    public AudioClip? hitClip;
    public AudioSource? pressAudio;
    public AudioSource? idleSource;
    public HydraulicPressColliderHandler? area;
    public bool isPressing;
    public float defaultYPos;
    /// <summary>
    /// True only while the head is on its way down; it makes Update advance the displayed time.
    /// </summary>
    public bool startTimer;
    public float timerValue;
    /// <summary>
    /// The part waiting under the head or being pressed; it passes to oldItem when the head reaches
    /// the bottom.
    /// </summary>
    public GameObject? currentItem;
    public HydraulicPressSettingByPart? currentSetting;
    public BuildingPart? currentPart;
    public BuildingPart? myBuildingPart;
    public bool forbidEditing = true;
    /// <summary>
    /// The flattened shell of an earlier stroke, destroyed at the start of the next one or along
    /// with the press.
    /// </summary>
    public GameObject? oldItem;
    public List<string> applicableCommands = new() { "Use" };
    public List<Teammate> teammates = new();

    public List<string> ApplicableCommands => applicableCommands;

    /// <summary>The running stroke, kept so that editing or destroying the press can end it.</summary>
    [NonSerializedField] public Sequence? sequence;

    readonly Subscriptions subscriptions = new();
    // Read before the taken part is stripped: the stroke needs its name and, without a setting, its height.
    string currentPartName = "";
    float currentPartHeight;
    /// <summary>
    /// A part reported as placed on the socket whose slot has not reported it mounted yet.
    /// </summary>
    BuildingPart? pendingPart;
    BuildingPlacer? placer;

    public override Type InterfaceType() => typeof(HydraulicPress);

    /// <summary>The press's own part: the use is aimed at the head, but items and shells belong to the whole press.</summary>
    Transform Root => myBuildingPart != null ? myBuildingPart.transform : transform;

    protected override void Start()
    {
        myBuildingPart = GetComponentInParent<BuildingPart>();
        if (myBuildingPart != null) subscriptions.Add(myBuildingPart.OnStartEditingEvent.Subscribe(OnEditing));
        // The rest height that each stroke returns to, read before any stroke has moved the head.
        if (hydraulicPressHead != null) defaultYPos = hydraulicPressHead.localPosition.Y;
        // Kept in a field so that OnDestroy removes the listener from the same placer it was added
        // to.
        placer = BuildingPlacer.Instance;
        placer?.OnPlacingBuildingPartOnSocketEvent.AddListener(OnPlacedOnSocket);
        if (BuildingManager.Instance is { } manager) subscriptions.Add(manager.OnPrepareDestroyingBuildingPartEvent.Subscribe<BuildingPart>(OnPrepareDestroy));
        if (socket != null && socket.mountSlot != null) subscriptions.Add(socket.mountSlot.onMount.Subscribe<Mountable>(OnSlotMounted));
        if (area != null)
        {
            area.onAreaEnter += OnAreaEnter;
            area.onAreaExit += OnAreaExit;
        }
    }

    protected override void OnDestroy()
    {
        subscriptions.UnsubscribeAll();
        placer?.OnPlacingBuildingPartOnSocketEvent.RemoveListener(OnPlacedOnSocket);
        if (area != null)
        {
            area.onAreaEnter -= OnAreaEnter;
            area.onAreaExit -= OnAreaExit;
        }
        // The sequence holds callbacks into this press and must not outlive it.
        EndStroke();
        base.OnDestroy();
    }

    /// <summary>A part placed on the bed's socket is taken in once its slot holds it, whichever of the two comes first.</summary>
    public void OnPlacedOnSocket(BuildingPart? part, BuildingSocket? placedOn)
    {
        if (part == null || placedOn == null || !ReferenceEquals(placedOn, socket)) return;
        var slot = socket!.mountSlot;
        var mounted = slot != null ? slot.mountedItem : null;
        // If the slot already holds the part, it is taken in now; otherwise OnSlotMounted finishes
        // the job when the mount event arrives.
        if (mounted != null && mounted.GetComponent<BuildingPart>() == part) TakeIn(mounted.gameObject);
        else pendingPart = part;
    }

    void OnSlotMounted(Mountable item)
    {
        if (pendingPart == null || item == null || item.GetComponent<BuildingPart>() != pendingPart) return;
        pendingPart = null;
        TakeIn(item.gameObject);
    }

    void TakeIn(GameObject item)
    {
        pendingPart = null;
        currentItem = item;
        currentPart = item.GetComponent<BuildingPart>();
        currentSetting = null;
        if (currentPart != null)
        {
            string id = currentPart.m_GeneralSettings.m_Identifier;
            // Settings are matched by identifier, since the placed part need not be the same
            // object the setting refers to. No match leaves null, which BuildStroke replaces with
            // a fallback.
            currentSetting = hydraulicPressBody.Find(s => s.buildingPart != null && s.buildingPart.m_GeneralSettings.m_Identifier == id);
            currentPartName = currentPart.m_GeneralSettings.m_Name;
            // Extents are half sizes, so an extent of 0.4 means a height of 0.8.
            currentPartHeight = currentPart.m_ModelSettings.m_ModelBounds.extents.Y * 2f;
        }
        else
        {
            currentPartName = item.name;
            currentPartHeight = 0f;
        }

        LabTeammates.Release(item, Root.position);
        var manager = BuildingManager.Instance;
        // Parts attached inside the item, inactive ones included, are removed through the manager
        // when there is one; the item's own part is spared because it is what gets pressed.
        foreach (var inner in item.GetComponentsInChildren<BuildingPart>(true))
        {
            if (inner == currentPart) continue;
            if (manager != null) manager.DestroyBuildingPart(inner);
            else Destroy(inner.gameObject);
        }
        // The strip lands at the end of the frame; until then the item must not fall or count as loose under the head.
        foreach (var body in item.GetComponentsInChildren<Rigidbody>(true)) body.isKinematic = true;
        if (currentPart != null)
        {
            area?.processedParts.Remove(currentPart);
            // Its group would put it back at the scene root when its part component goes.
            currentPart.AttachedBuildingGroup?.UnregisterBuildingPart(currentPart);
            currentPart.AttachedBuildingArea?.UnregisterBuildingPart(currentPart);
        }
        item.RemoveUnnecessaryComponents(c => c is Collider, false);
        // The socket stays hidden while the press is occupied, so no second part can be placed;
        // HeadAtBottom or OnEditing shows it again.
        if (socket != null) socket.gameObject.SetActive(false);
        item.transform.SetParent(Root, true);
        // Editing stays locked while a part is inside, until the stroke reaches the bottom.
        if (forbidEditing) SetEditable(false);
    }

    void SetEditable(bool on)
    {
        var basics = myBuildingPart != null ? myBuildingPart.TryGetBasicsCondition : null;
        if (basics != null) basics.m_CanEditing = on;
    }

    void OnAreaEnter(Collider other)
    {
        var mate = LabTeammates.Of(other);
        // A teammate can enter with several colliders, so the check keeps the list free of
        // duplicates.
        if (mate != null && !teammates.Contains(mate)) teammates.Add(mate);
    }

    void OnAreaExit(Collider other)
    {
        var mate = LabTeammates.Of(other);
        if (mate != null) teammates.Remove(mate);
    }

    public override void OnInteract(IInteractAbility? ability)
    {
        // A second sequence would fight the first over the same head.
        if (isPressing) return;
        ThrowOutTeammates();
        area?.Clear();
        AbstractSingleton<SFXPlayer>.Instance?.Play(activateClip);
        if (idleSource != null) idleSource.Play();
        isPressing = true;
        startTimer = true;
        timerValue = 0f;
        ShowTimer();
        // The last shell must go before the stroke starts, because HeadAtBottom overwrites oldItem
        // and the reference would be lost.
        if (oldItem != null) Destroy(oldItem);
        oldItem = null;
        sequence = BuildStroke();
        sequence.Play();
    }

    void ThrowOutTeammates()
    {
        var from = Root.position + new Vector3(0f, 0.5f, 0f);
        // Loops over a copy, because moving a teammate can trigger OnAreaExit, which changes the
        // list.
        foreach (var mate in teammates.ToArray())
        {
            if (!mate) continue;
            var d = mate.transform.position - from;
            // Normalising a zero vector would give NaN, so a teammate exactly at the origin point
            // gets no direction.
            var direction = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
            if (!Push(mate, direction)) LabTeammates.MoveOut(mate, Root.position);
        }
    }

    /// <summary>Throws the teammate along the direction as a ragdoll; false when it has no pusher.</summary>
    static bool Push(Teammate mate, Vector3 direction)
    {
        var pusher = mate.GetComponentInChildren<CharacterPusher>(true);
        if (pusher == null) return false;
        pusher.Push(PushForce, direction);
        return true;
    }

    Sequence BuildStroke()
    {
        var head = hydraulicPressHead;
        var s = Tween.Sequence();
        if (head == null)
        {
            // Without a head there is nothing to animate, but the callback still has to run or
            // isPressing would stay true for good.
            s.AppendCallback(FinishStroke);
            return s;
        }
        // With an empty bed the head just goes down and up, 4.5 seconds with the default times,
        // and the old shell is not replaced.
        if (currentItem == null)
        {
            s.Append(head.LocalMoveY(BottomY, downTime));
            s.AppendCallback(() => startTimer = false);
            s.Append(head.LocalMoveY(defaultYPos, upTime));
            s.AppendCallback(FinishStroke);
            return s;
        }

        var setting = currentSetting;
        if (setting == null)
        {
            EngineLog.LogError("Settings for building: " + currentPartName + " is missing.", this);
            // The fallback stays local and does not enter currentSetting. A part 0.8 high gets a
            // first stop at 1.84, the bottom height plus its own, and is then crushed in 1.5
            // seconds.
            setting = new HydraulicPressSettingByPart { startYPositionForPart = currentPartHeight + BottomY, timeDoDestroy = 1.5f };
        }
        ParticleSystem? effect = null;
        if (setting.particleSystem != null)
        {
            var at = new Vector3(head.position.X, BottomY, head.position.Z);
            // Created stopped and passed to HeadAtBottom, which plays it when the head arrives.
            effect = Instantiate(setting.particleSystem, at, Quaternion.Identity);
            effect.Stop();
        }
        int r = RandomSource.Range(0, 100);
        // The transform is captured here because currentItem is already null by the time the
        // stroke ends.
        var item = currentItem.transform;
        // A chance of 30 succeeds on draws 0 to 29. The head then moves on to crushing without a
        // pause; otherwise it stops at the part's start height and waits half a second first.
        if (setting.chanceToDestroy > r)
        {
            float endY = setting.startYPositionForPart * (1f - setting.heightPercentToForceDestroy) + BottomY;
            s.Append(head.LocalMoveY(endY, setting.timeDoDestroy));
        }
        else
        {
            s.Append(head.LocalMoveY(setting.startYPositionForPart, downTime));
            s.AppendInterval(Pause);
        }
        s.AppendCallback(() => { if (pressAudio != null) pressAudio.Play(); });
        s.Append(head.LocalMoveY(BottomY, setting.timeDoDestroy));
        // Joined tweens run together with the head's last descent, so the part flattens as the
        // head comes down. Appending would flatten it only afterwards.
        s.Join(item.ScaleY(FlatScale, setting.timeDoDestroy));
        if (setting.moveWithPress) s.Join(item.MoveY(MoveWithPressY, setting.timeDoDestroy));
        // Runs before the pause and the way up, so a new part can be placed while the head is
        // still rising, though a new stroke has to wait for FinishStroke.
        s.AppendCallback(() => HeadAtBottom(effect));
        s.AppendCallback(() => { if (pressAudio != null) pressAudio.Stop(); });
        s.AppendInterval(Pause);
        s.Append(head.LocalMoveY(defaultYPos, upTime));
        s.AppendCallback(FinishStroke);
        return s;
    }

    void HeadAtBottom(ParticleSystem? effect)
    {
        startTimer = false;
        if (effect != null) effect.Play();
        // The item changes hands before the slot and the socket are freed, so a part taken in
        // afterwards cannot be mistaken for the shell.
        oldItem = currentItem;
        currentItem = null;
        currentSetting = null;
        currentPart = null;
        FreeSlot();
        if (oldItem != null)
        {
            oldItem.RemoveUnnecessaryComponents(_ => false, false);
            oldItem.transform.SetParent(Root, true);
        }
        AbstractSingleton<SFXPlayer>.Instance?.Play(hitClip);
        if (socket != null) socket.gameObject.SetActive(true);
        SetEditable(true);
    }

    // The shell is no item of the slot any more, so a new part can be placed there.
    void FreeSlot()
    {
        var slot = socket != null ? socket.mountSlot : null;
        if (slot != null) slot.mountedItem = null;
    }

    /// <summary>
    /// Reached both from the sequence's last callback and from EndStroke, so it resets only what
    /// the two share; the head and the press sound are handled by the callers.
    /// </summary>
    void FinishStroke()
    {
        isPressing = false;
        startTimer = false;
        if (idleSource != null) idleSource.Stop();
        sequence = null;
    }

    /// <summary>Ends a running stroke at once: the head back at rest, the sounds off.</summary>
    void EndStroke()
    {
        if (sequence != null)
        {
            var running = sequence;
            // Cleared before Kill, so code running during the kill finds no stroke left to end.
            sequence = null;
            running.Kill();
        }
        // An idle press is left alone, which makes repeated calls harmless, for instance when
        // OnPrepareDestroy is followed by OnDestroy.
        if (!isPressing) return;
        if (hydraulicPressHead != null)
        {
            var p = hydraulicPressHead.localPosition;
            hydraulicPressHead.localPosition = new Vector3(p.X, defaultYPos, p.Z);
        }
        if (pressAudio != null) pressAudio.Stop();
        FinishStroke();
    }

    protected override void Update()
    {
        if (!startTimer) return;
        timerValue += Time.deltaTime;
        ShowTimer();
    }

    void ShowTimer()
    {
        // Shows 3.5 as 03.50000; the invariant culture keeps the point whatever the system
        // language.
        if (textMesh != null) textMesh.text = timerValue.ToString("00.00000", CultureInfo.InvariantCulture);
    }

    void OnEditing()
    {
        // The stroke has to end first, or its tweens would go on scaling an item that is destroyed
        // just below.
        EndStroke();
        // An unpressed part is thrown away and the press returns to its empty, editable state; a
        // finished shell stays where it lies.
        if (currentItem != null)
        {
            Destroy(currentItem);
            currentItem = null;
            currentSetting = null;
            currentPart = null;
            FreeSlot();
            if (socket != null) socket.gameObject.SetActive(true);
            SetEditable(true);
        }
    }

    void OnPrepareDestroy(BuildingPart part)
    {
        // The manager announces the removal of other parts as well, so only the press's own part
        // counts.
        if (part != myBuildingPart) return;
        EndStroke();
        if (oldItem != null) Destroy(oldItem);
        if (currentItem != null) Destroy(currentItem);
        oldItem = null;
        currentItem = null;
    }
}
