/*
 * Keeps one list of parts for each pan and turns their weight difference into a beam angle. Pan
 * triggers announce arrivals and departures through LibreEvent, which OnWeightChanged applies to
 * the lists; part removal, the end of telekinesis and placing the scale also lead to UpdateWeight.
 * That method tweens the beam, pans and arrow, and once the beam's tween completes on a placed
 * scale, ApplyVFX sets the lights.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Keldra.Core;
using Utility;
using Utility.EventBusSystem.Subscription;
using Utility.EventBusSystem.EventBus;

namespace _Game.Scripts.Items;

/// <summary>
/// The balance scale: weighs the parts on its pans by their catalogue weight, tilts the beam toward the heavier pan
/// while the pans stay level, and shows the balance with the arrow and the lights.
/// </summary>
public class Libre : Behaviour
{
    public Transform? weightBar;
    public Transform? leftBalance;
    public Transform? rightBalance;
    public Transform? balanceArrow;
    public LibreColliderHandler[] libreColliderHandlers = Array.Empty<LibreColliderHandler>();
    public GameObject? balancingVFX1;
    public GameObject? balancingVFX2;
    public GameObject? leftLightVFX;
    public GameObject? rightLightVFX;
    public GameObject? leftHeavyVFX;
    public GameObject? rightHeavyVFX;
    public float maxAngle = 20f;
    /// <summary>
    /// Weight difference per degree of tilt, so a smaller value makes the scale more sensitive.
    /// </summary>
    public float coefficient = 0.2f;
    public float animationDuration = 0.5f;
    public Ease animationEase = Ease.OutQuad;
    public BuildingPart? thisPart;
    /// <summary>
    /// The angle last aimed for, not the one shown: it is set as soon as the tweens start.
    /// </summary>
    public float currentAngle;
    public List<BuildingPart> leftBuildingParts = new();
    public List<BuildingPart> rightBuildingParts = new();
    public Subscriptions subscriptions = new();

    public int CurrentLeftWeight => Weigh(leftBalance, leftBuildingParts);
    public int CurrentRightWeight => Weigh(rightBalance, rightBuildingParts);

    // A pan's parts hang under its trigger, below the pan; a pan without children holds nothing.
    static int Weigh(Transform? pan, List<BuildingPart> parts)
    {
        if (pan == null || pan.childCount == 0) return 0;
        int sum = 0;
        foreach (var part in parts)
            if (part && !part.isBeingTelekinesised) sum += part.m_GeneralSettings.m_FakeWeight;
        // Destroyed parts and parts held by telekinesis stay listed but add nothing, which is why
        // the end of telekinesis has to trigger a new weighing.
        return sum;
    }

    protected override void Start()
    {
        thisPart = GetComponentInParent<BuildingPart>();
        subscriptions.Add(EventBus.Subscribe<LibreEvent>(OnWeightChanged));
        subscriptions.Add(EventBus.Subscribe<OnTelekinesisEndEvent>(UpdateWeight));
        if (BuildingManager.Instance is { } manager)
        {
            subscriptions.Add(manager.OnPrepareDestroyingBuildingPartEvent.Subscribe<BuildingPart>(CheckPartForDelete));
            subscriptions.Add(manager.OnBuildingPartStartEditing.Subscribe<BuildingPart>(CheckPartForDelete));
        }
        if (thisPart != null) subscriptions.Add(thisPart.OnChangedStateEvent.Subscribe<BuildingPart.StateType>(StateChanged));
    }

    protected override void OnDestroy()
    {
        subscriptions.UnsubscribeAll();
        Tween.Kill(this);
    }

    public void OnWeightChanged(LibreEvent e)
    {
        // The bus carries events from the pans of all scales, so those of foreign pans are
        // dropped. A pan also sends the scale's own part when the scale is going, and that must
        // not be listed as a load.
        if (Array.IndexOf(libreColliderHandlers, e.LibreColliderHandler) < 0 || e.BuildingPart == thisPart) return;
        var list = e.LibreSection == LibreSection.Left ? leftBuildingParts : rightBuildingParts;
        // The event does not say whether the part came or went, so it works as a toggle: a listed
        // part is removed, an unlisted one added. An extra event for the same part would therefore
        // invert its state.
        if (!list.Remove(e.BuildingPart)) list.Add(e.BuildingPart);
        UpdateWeight();
    }

    /// <summary>The beam's target tilt in degrees for the pans' weights.</summary>
    public static float TargetAngle(int left, int right, float coefficient, float maxAngle) =>
        Math.Clamp((left - right) / coefficient, -maxAngle, maxAngle);

    /// <summary>
    /// Positive angles mean the left pan is heavier. With the default coefficient 0.2 and limit 20,
    /// weights 5 and 2 give 3 / 0.2 = 15 degrees, while any difference of 4 or more stops at 20.
    /// </summary>
    public void UpdateWeight()
    {
        float c = TargetAngle(CurrentLeftWeight, CurrentRightWeight, coefficient, maxAngle);
        float larger = MathF.Max(MathF.Abs(c), MathF.Abs(currentAngle));
        // Leaves running tweens alone when the target is practically unchanged. The tiny floor
        // matters when both angles are 0: the relative tolerance is then 0 as well, and a strict
        // comparison with it would not return.
        if (MathF.Abs(c - currentAngle) < MathF.Max(1e-6f * larger, 8f * float.Epsilon)) return;
        if (weightBar != null)
            weightBar.LocalRotateTo(new Vector3(0f, 0f, c), animationDuration).SetEase(animationEase).SetTarget(this).OnComplete(() =>
            {
                if (thisPart != null && thisPart.m_State == BuildingPart.StateType.PLACED) ApplyVFX();
            });
        // The pans turn by the opposite angle to cancel the beam's tilt.
        if (leftBalance != null) leftBalance.LocalRotateTo(new Vector3(0f, 0f, -c), animationDuration).SetEase(animationEase).SetTarget(this);
        if (rightBalance != null) rightBalance.LocalRotateTo(new Vector3(0f, 0f, -c), animationDuration).SetEase(animationEase).SetTarget(this);
        // Scales the tilt to a quarter turn either way: 15 of 20 degrees puts the arrow at 67.5.
        if (balanceArrow != null) balanceArrow.LocalRotateTo(new Vector3(0f, 0f, c / maxAngle * 90f), animationDuration).SetEase(animationEase).SetTarget(this);
        currentAngle = c;
    }

    public void ApplyVFX()
    {
        // Weights are read again here because they may have changed during the tween; being
        // integers, they can be compared exactly.
        int left = CurrentLeftWeight, right = CurrentRightWeight;
        bool equal = left == right, leftHeavy = left > right;
        Show(balancingVFX1, equal);
        Show(balancingVFX2, equal);
        Show(leftHeavyVFX, !equal && leftHeavy);
        Show(rightLightVFX, !equal && leftHeavy);
        Show(rightHeavyVFX, !equal && !leftHeavy);
        Show(leftLightVFX, !equal && !leftHeavy);
    }

    static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    public void CheckPartForDelete(BuildingPart part)
    {
        if (part == thisPart)
        {
            leftBuildingParts.Clear();
            // For an ordinary part that goes, the pan forgets it without sending a LibreEvent, so
            // the scale has to take it off its own list here.
            rightBuildingParts.Clear();
        }
        else if (!leftBuildingParts.Remove(part)) rightBuildingParts.Remove(part);
        UpdateWeight();
    }

    public void StateChanged(BuildingPart.StateType state)
    {
        if (state == BuildingPart.StateType.PLACED)
        {
            UpdateWeight();
            return;
        }
        foreach (var go in new[] { balancingVFX1, balancingVFX2, leftLightVFX, rightLightVFX, leftHeavyVFX, rightHeavyVFX }) Show(go, false);
    }
}
