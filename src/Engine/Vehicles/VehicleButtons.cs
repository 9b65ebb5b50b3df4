/*
 * Turns three on-screen buttons into the live booleans throttle, brake and handbrake. The buttons
 * are assigned beforehand, built by Create, or found by name among the children in Awake. One flag
 * for the whole set and one per button decide what is active, and changes to them reach the button
 * objects through Apply. Pointers are tracked by each VehicleButton, so nothing here needs a
 * per-frame update.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Vehicles;

/// <summary>
/// The on-screen throttle, brake and handbrake ("ThrottleButton", "BrakeButton", "HandbrakeButton"), held while
/// pressed. <see cref="SetSettings"/> says which of them show; <see cref="Show"/> and <see cref="Hide"/> the whole set.
/// </summary>
public sealed class VehicleButtons : Behaviour
{
    public const string ThrottleName = "ThrottleButton", BrakeName = "BrakeButton", HandbrakeName = "HandbrakeButton";

    public VehicleButton? throttleButton;
    public VehicleButton? brakeButton;
    public VehicleButton? handbrakeButton;

    /// <summary>
    /// Kept apart from shown, so hiding forgets no choice: after SetSettings(true, true, false),
    /// Hide then Show brings back throttle and brake only.
    /// </summary>
    bool useThrottle = true, useBrake = true, useHandbrake = true;
    bool shown = true;

    public bool throttle => Held(throttleButton);
    public bool brake => Held(brakeButton);
    public bool handbrake => Held(handbrakeButton);

    public bool isShown => shown;

    /// <summary>
    /// The null test covers an unassigned field, the bare b a destroyed button still referenced;
    /// either reads as not held.
    /// </summary>
    static bool Held(VehicleButton? b) => b is not null && b && b.isActiveAndEnabled && b.isPressed;

    /// <summary>Which buttons show while the set is shown.</summary>
    public void SetSettings(bool useGasButton, bool useBrakeButton, bool useHandbrakeButton)
    {
        useThrottle = useGasButton;
        useBrake = useBrakeButton;
        useHandbrake = useHandbrakeButton;
        Apply();
    }

    public void Show()
    {
        shown = true;
        Apply();
    }

    public void Hide()
    {
        shown = false;
        Apply();
    }

    protected override void Awake()
    {
        FindButtons();
        Apply();
    }

    void FindButtons()
    {
        // Passing true includes inactive children, so a button that starts hidden is still found;
        // ??= keeps one already assigned.
        foreach (var b in GetComponentsInChildren<VehicleButton>(true))
        {
            if (b.name == ThrottleName) throttleButton ??= b;
            else if (b.name == BrakeName) brakeButton ??= b;
            else if (b.name == HandbrakeName) handbrakeButton ??= b;
        }
    }

    void Apply()
    {
        Set(throttleButton, shown && useThrottle);
        Set(brakeButton, shown && useBrake);
        Set(handbrakeButton, shown && useHandbrake);
    }

    static void Set(VehicleButton? b, bool on)
    {
        if (b is null || !b) return;
        // Drops held pointers first, so a button hidden under a finger comes back unpressed.
        if (!on) b.Release();
        b.gameObject.SetActive(on);
    }

    /// <summary>The standard set under <paramref name="canvas"/>: throttle at the bottom right, brake beside it, handbrake above.</summary>
    public static VehicleButtons Create(Transform canvas, UiFont? font = null)
    {
        var root = UiRect.Stretch("VehicleButtons", canvas);
        var set = root.gameObject.AddComponent<VehicleButtons>();
        // Offsets run from the bottom right corner, so negative x goes left: 170 between throttle
        // and brake less their width of 150 leaves a gap of 20.
        set.throttleButton = Make(root, ThrottleName, "GAS", new Vector2(-110f, 120f), new Vector2(150f, 190f), font);
        set.brakeButton = Make(root, BrakeName, "BRAKE", new Vector2(-280f, 95f), new Vector2(150f, 140f), font);
        set.handbrakeButton = Make(root, HandbrakeName, "HANDBRAKE", new Vector2(-195f, 300f), new Vector2(300f, 80f), font);
        // The fields were filled after AddComponent, so an earlier Apply would have skipped these
        // buttons.
        set.Apply();
        return set;
    }

    static VehicleButton Make(RectTransform parent, string name, string label, Vector2 fromBottomRight, Vector2 size, UiFont? font)
    {
        var corner = new Vector2(1f, 0f);
        var rect = UiRect.Create(name, parent, corner, corner, size, fromBottomRight);
        var button = rect.gameObject.AddComponent<VehicleButton>();
        var image = rect.gameObject.AddComponent<Image>();
        // Paint runs only on press or release, so the first colour is set here.
        image.color = button.idleColor;
        var text = UiRect.Stretch(name + " Label", rect).gameObject.AddComponent<Text>();
        if (font is not null) text.font = font;
        text.text = label;
        text.fontSize = 24;
        text.fontStyle = Text.FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(1f, 1f, 1f, 0.95f);
        // The label covers the whole button and would otherwise be a hit target in front of its
        // image.
        text.raycastTarget = false;
        return button;
    }
}
