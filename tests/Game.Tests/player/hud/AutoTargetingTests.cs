/*
 * Tests tap-to-interact aiming: a tap on an item, or a call to SetTarget, makes AutoTargeting
 * steer the view towards a point, report focus and press the Act button if the point is in reach.
 * Begin builds a player with an eye camera and must be called first in a test. Input goes in
 * through Tap, and results come out through Recorder, which holds the steering axes, through the
 * marker that is placed on the hit point, and through actFrames, which gains an entry at each
 * press of Act.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.UI;
using Keldra.Interactions;

namespace Game.Tests.player.hud;

public class AutoTargetingTests : GameFixture
{
    /// <summary>
    /// Stores the axis values without turning anything, so the eye keeps facing forward and the
    /// angle to a target depends on where the test puts the target.
    /// </summary>
    sealed class Recorder : Controllable
    {
        public readonly Dictionary<string, float> axes = new();
        public override void SetAxis(string axis, float value) => axes[axis] = value;
    }

    AutoTargeting targeting = null!;
    Recorder recorder = null!;
    Transform marker = null!;
    readonly List<int> actFrames = new();
    static readonly Vector2 Centre = new(640, 360);

    void Begin()
    {
        var player = new GameObject("Player");
        // The eye sits inside the player's own capsule, as in the play scene.
        player.AddComponent<CapsuleCollider>().height = 2f;
        var eye = new GameObject("Eye");
        eye.transform.SetParent(player.transform, false);
        var cam = eye.AddComponent<Camera>();
        recorder = player.AddComponent<Recorder>();
        marker = new GameObject("Marker").transform;
        targeting = player.AddComponent<AutoTargeting>();
        targeting.cam = cam;
        targeting.controller = recorder;
        targeting.input = player.AddComponent<MobileFPCInput>();
        targeting.targetObject = marker;
        // The event is static and outlives the test, so Dispose has to take this handler off
        // again.
        InputManager.OnButtonDown += onDown;
        Runtime.Frames(1);
    }

    /// <summary>
    /// Notes presses, not holding, so one entry means Act went down once however long it stayed
    /// down.
    /// </summary>
    void onDown(string name)
    {
        if (name == "Act") actFrames.Add(Time.frameCount);
    }

    public override void Dispose()
    {
        InputManager.OnButtonDown -= onDown;
        base.Dispose();
    }

    static Interactable Item(string name, Vector3 at, float size = 0.3f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        return go.AddComponent<Interactable>();
    }

    static GameObject Wall(Vector3 at, bool trigger = false)
    {
        var go = new GameObject(trigger ? "Volume" : "Wall");
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 2f, 0.1f);
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Press and release fall in separate frames, with the optional move in a frame of its own
    /// between them. The method returns right after the release frame, which is when a tap takes
    /// effect.
    /// </summary>
    void Tap(Vector2 from, Vector2? to = null)
    {
        InputFeed.SetMousePosition(from);
        InputFeed.SetMouseButton(0, true);
        Runtime.Frames(1);
        if (to is { } end)
        {
            InputFeed.SetMousePosition(end);
            Runtime.Frames(1);
        }
        InputFeed.SetMouseButton(0, false);
        Runtime.Frames(1);
    }

    [Fact]
    public void A_tap_on_an_item_straight_ahead_focuses_at_once_and_holds_act_for_exactly_one_frame()
    {
        Begin();
        Item("Flask", new Vector3(0f, 0f, 2f));
        Transform? focused = null;
        targeting.onFoucused.AddListener(t => focused = t);
        Tap(Centre);
        Assert.Same(marker, focused);
        // The item is a 0.3 cube centred at z 2, so its front face is at 1.85: the marker goes to
        // the point that was hit, not to the item's centre.
        Assert.InRange(marker.position.Z, 1.8f, 1.9f);
        Assert.Single(actFrames);
        // Act is still down in the frame of the tap and is let go in the next one, without a
        // second press being recorded.
        Assert.True(InputManager.GetButton("Act"));
        Runtime.Frames(1);
        Assert.False(InputManager.GetButton("Act"));
        Assert.Single(actFrames);
        Assert.Null(targeting.target);
    }

    public enum Case { BlockingUi, SkippedUi, Drag, FarItem, BehindTrigger, BehindWall, TinyDrag }

    /// <summary>
    /// An item at 2 is in reach and one at 3 is not. A drag of (2, 2), about 2.8 pixels, still
    /// counts as a tap, while 4 pixels do not. A solid wall or a UI panel stops the tap, but a
    /// trigger volume or a panel marked with SkipUIBlocking lets it through.
    /// </summary>
    [Theory]
    [InlineData(Case.BlockingUi, false)]
    [InlineData(Case.SkippedUi, true)]
    [InlineData(Case.Drag, false)]
    [InlineData(Case.TinyDrag, true)]
    [InlineData(Case.FarItem, false)]
    [InlineData(Case.BehindTrigger, true)]
    [InlineData(Case.BehindWall, false)]
    public void What_counts_as_a_tap_on_an_item(Case c, bool acts)
    {
        Begin();
        Item("Flask", new Vector3(0f, 0f, c == Case.FarItem ? 3f : 2f));
        if (c is Case.BlockingUi or Case.SkippedUi)
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = new GameObject("HUD");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<GraphicRaycaster>();
            var panel = UiRect.Create("Label", canvas.transform, new Vector2(200, 200), Vector2.Zero);
            panel.gameObject.AddComponent<Image>();
            if (c == Case.SkippedUi) panel.gameObject.AddComponent<SkipUIBlocking>();
        }
        if (c == Case.BehindTrigger) Wall(new Vector3(0f, 0f, 1f), trigger: true);
        if (c == Case.BehindWall) Wall(new Vector3(0f, 0f, 1f));
        Vector2? end = c switch { Case.Drag => Centre + new Vector2(4, 0), Case.TinyDrag => Centre + new Vector2(2, 2), _ => null };
        Tap(Centre, end);
        Runtime.Frames(2);
        Assert.Equal(acts ? 1 : 0, actFrames.Count);
    }

    [Fact]
    public void Steering_turns_by_the_error_with_a_floor_and_a_cap_and_disabling_leaves_the_axes_at_zero()
    {
        Begin();
        var far = new GameObject("Target").transform;
        // 30 degrees to the right, level with the eye.
        far.position = new Vector3(MathF.Sin(MathF.PI / 6f), 0f, MathF.Cos(MathF.PI / 6f)) * 2f;
        targeting.SetTarget(far);
        Runtime.Frames(1);
        // The look error is in hundredths of a degree count: 30 degrees give 0.3, and the cap of
        // twice the error sends 0.6 to the axis.
        Assert.Equal(30f, MathF.Abs(targeting.lookX * 100f), 1);
        Assert.Equal(0f, targeting.lookY, 3);
        // Capped at twice the error.
        Assert.Equal(2f * targeting.lookX, recorder.axes["Mouse X"], 4);
        Assert.False(targeting.input!.enabled);

        far.position = new Vector3(MathF.Sin(MathF.PI / 60f), 0f, MathF.Cos(MathF.PI / 60f)) * 2f;
        // Here the error is 0.03, so the floor gives an axis value of 0.015.
        Runtime.Frames(1);
        // Three degrees: the floor of half the error keeps it moving.
        Assert.Equal(0.5f * targeting.lookX, recorder.axes["Mouse X"], 4);

        targeting.enabled = false;
        // Zeroed when disabled; otherwise the last steering value would stay on the axis and the
        // view would keep turning.
        Assert.Equal(0f, recorder.axes["Mouse X"]);
        Assert.Equal(0f, recorder.axes["Mouse Y"]);
        Assert.Empty(actFrames);
    }

    [Fact]
    public void A_focus_on_a_point_beyond_reach_presses_nothing()
    {
        Begin();
        var far = new GameObject("Target").transform;
        far.position = new Vector3(0f, 0f, 5f);
        targeting.focusPoint = far.position;
        bool focused = false;
        // Already straight ahead, the target needs no turning, so focus is reported and player
        // input is switched back on; the distance of 5 holds back just the press of Act.
        targeting.onFoucused.AddListener(_ => focused = true);
        targeting.SetTarget(far);
        Runtime.Frames(2);
        Assert.True(focused);
        Assert.True(targeting.input!.enabled);
        Assert.Empty(actFrames);
    }

    [Fact]
    public void A_steering_frame_allocates_nothing()
    {
        Begin();
        var far = new GameObject("Target").transform;
        far.position = new Vector3(1f, 0.5f, 2f);
        targeting.SetTarget(far);
        // These frames let one-time allocations happen before the measurement starts.
        Runtime.Frames(2);
        Assert.Equal(0, TestSupport.Allocations.LeastOf(5, () => Runtime.Frames(5)));
        // Proves that steering was still going on while measuring, since idle frames would make
        // the zero meaningless.
        Assert.NotNull(targeting.target);
    }
}
