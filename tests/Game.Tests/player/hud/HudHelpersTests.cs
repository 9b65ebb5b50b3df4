/*
 * Checks HUD helpers by building them from bare game objects, changing one input and reading back
 * what ends up visible, coloured or turned. The rotation layout tests run no frames: setting the
 * placer's preview or raising its socket event is enough for the layout to switch its objects. The
 * panel and button tests step the engine with Runtime.Frames, because those components do their
 * work over time. SnapPreview is also used by the main button's state tests, so a change to it
 * reaches beyond the layout tests.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;

namespace Game.Tests.player.hud;

public class RotationsLayoutTests : GameFixture
{
    /// <summary>
    /// Serves both as the dictionary keys and as the object names. Build looks objects up by these
    /// strings, so a renamed entry must be renamed there too or the lookup throws.
    /// </summary>
    static readonly string[] Names =
    {
        "Three", "Y45", "Y90", "Y180", "X45", "X90", "X180", "Z45", "Z90", "Z180",
    };

    (RotationsLayout layout, BuildingPlacer placer, Dictionary<string, GameObject> objects) Build()
    {
        // The placer is created before the layout, and Init runs only after every layout field has
        // been filled, so that the layout never starts with a missing object or without a placer
        // in the scene.
        var placer = new GameObject("BuildingPlacer").AddComponent<BuildingPlacer>();
        var layout = new GameObject("RotationsLayout").AddComponent<RotationsLayout>();
        var objects = Names.ToDictionary(n => n, n => new GameObject(n));
        layout.m_TreeDimensionsLayout = objects["Three"];
        layout.m_OneDimension45LayoutY = objects["Y45"];
        layout.m_OneDimension90LayoutY = objects["Y90"];
        layout.m_OneDimension180LayoutY = objects["Y180"];
        layout.m_OneDimension45LayoutX = objects["X45"];
        layout.m_OneDimension90LayoutX = objects["X90"];
        layout.m_OneDimension180LayoutX = objects["X180"];
        layout.m_OneDimension45LayoutZ = objects["Z45"];
        layout.m_OneDimension90LayoutZ = objects["Z90"];
        layout.m_OneDimension180LayoutZ = objects["Z180"];
        layout.Init();
        return (layout, placer, objects);
    }

    /// <summary>
    /// Returns the names of the objects that are switched on themselves. The expected arrays hold
    /// at most one name, so the order of the dictionary does not matter to the comparison.
    /// </summary>
    static string[] Shown(Dictionary<string, GameObject> objects) => objects.Where(kv => kv.Value.activeSelf).Select(kv => kv.Key).ToArray();

    /// <summary>
    /// NULL must hide every layout, while 42, which stands for a value the enum does not define,
    /// must fall back to the three-dimension layout. The rows sample the single-axis constraints:
    /// X45, X180, Z45 and Z90 are wired in Build but have no row here.
    /// </summary>
    [Theory]
    [InlineData(BuildingPart.RotationConstraint.NULL, new string[0])]
    [InlineData(BuildingPart.RotationConstraint.THREE_DIMENSIONS, new[] { "Three" })]
    [InlineData((BuildingPart.RotationConstraint)42, new[] { "Three" })]
    [InlineData(BuildingPart.RotationConstraint.AROUND_Y_45, new[] { "Y45" })]
    [InlineData(BuildingPart.RotationConstraint.AROUND_Y_90, new[] { "Y90" })]
    [InlineData(BuildingPart.RotationConstraint.AROUND_Y_180, new[] { "Y180" })]
    [InlineData(BuildingPart.RotationConstraint.AROUND_X_90, new[] { "X90" })]
    [InlineData(BuildingPart.RotationConstraint.AROUND_Z_180, new[] { "Z180" })]
    public void The_preview_shows_exactly_the_layout_of_its_constraint(BuildingPart.RotationConstraint constraint, string[] expected)
    {
        var (_, placer, objects) = Build();
        var part = new GameObject("Part").AddComponent<BuildingPart>();
        part.m_PreviewSettings.m_RotationConstraint = constraint;
        placer.SetCurrentPreview(part);
        // Compares the whole set of visible names, so a second layout left on fails the test as
        // surely as a missing one.
        Assert.Equal(expected, Shown(objects));
    }

    [Fact]
    public void A_mountable_socket_overrides_the_part_and_a_refused_permission_shows_none()
    {
        var (_, placer, objects) = Build();
        var part = new GameObject("Lamp").AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_Type = "Lamp";
        part.m_PreviewSettings.m_RotationConstraint = BuildingPart.RotationConstraint.THREE_DIMENSIONS;
        placer.SetCurrentPreview(part);
        Assert.Equal(new[] { "Three" }, Shown(objects));

        var socket = new GameObject("Socket").AddComponent<MountableSocket>();
        // The snapping point matches by part type, and its "Lamp" equals the part's m_Type. That
        // match is what lets the socket's AROUND_Y_90 replace the part's own THREE_DIMENSIONS.
        socket.m_SnappingPoints.Add(new Trellmark.Features.Runtime.Buildings.Socket.SnappingPointSettings { m_MatchBy = Trellmark.Features.Runtime.Buildings.Socket.SnappingPointSettings.MatchType.BUILDING_PART_TYPE, m_Type = "Lamp", m_RotationConstraint = BuildingPart.RotationConstraint.AROUND_Y_90 });
        SnapPreview(placer, socket);
        Assert.Equal(new[] { "Y90" }, Shown(objects));

        // The forbidder is followed by another socket event, which makes the layout evaluate
        // again. Since the preview is freed at the same time, its own constraint would bring
        // "Three" back; an empty result therefore comes from the permission and not from the
        // socket.
        PermisionsManager.Instance!.AddForbidder("RotationLayout", this);
        SnapPreview(placer, null);
        Assert.Empty(Shown(objects));
    }

    /// <summary>Snaps the placer's preview into a socket (or frees it) and announces it, as the placer's snapping does.</summary>
    internal static void SnapPreview(BuildingPlacer placer, Trellmark.Features.Runtime.Buildings.Socket.BuildingSocket? socket)
    {
        // Needs a current preview; with none, the next statement throws. The socket is assigned
        // before the event is raised so that listeners reading AttachedBuildingSocket see the new
        // value.
        var preview = placer.GetCurrentPreview!;
        preview.AttachedBuildingSocket = socket;
        placer.OnBuildingPartSocketEvent.Invoke(preview);
    }
}

public class RotationPanelTests : GameFixture
{
    [Fact]
    public void A_drag_to_the_right_lowers_the_angle_and_the_target_keeps_catching_up()
    {
        var target = new GameObject("Model").transform;
        var panel = new GameObject("Panel").AddComponent<RotationPanel>();
        panel.target = target;
        panel.OnPointerDown(new PointerEventData { position = new Vector2(100, 100) });
        panel.OnDrag(new PointerEventData { position = new Vector2(150, 100) });
        // Moving 50 units to the right gives -10 degrees, that is -0.2 degrees per unit. Only the
        // wanted angle jumps at once; the model follows over the coming frames.
        Assert.Equal(-10f, panel.targetRotationY, 3);
        Runtime.Frames(1);
        float first = Yaw(target);
        // After one frame the model must have moved but not yet arrived, which tells smoothing
        // apart from both a snap and no movement.
        Assert.InRange(first, -9.9f, -0.1f);
        Runtime.Frames(60);
        Assert.InRange(Yaw(target), -10.05f, -9.5f);
        panel.OnPointerUp(new PointerEventData());
        // Had the release been ignored, this drag of 250 more units would add -50 degrees and pull
        // the model far outside the range below.
        panel.OnDrag(new PointerEventData { position = new Vector2(400, 100) });
        Runtime.Frames(5);
        Assert.InRange(Yaw(target), -10.05f, -9.5f);
    }

    /// <summary>
    /// Maps an angle given as 0 to 360 onto -180 to 180, so that a small turn to the negative side
    /// compares simply: 350 becomes -10, while 180 stays 180.
    /// </summary>
    static float Yaw(Transform t)
    {
        float y = t.localEulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }
}

public class ButtonHelpersTests : GameFixture
{
    [Fact]
    public void Custom_button_fades_its_extra_images_and_texts_to_the_state_colour_even_with_time_stopped()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = UiRect.Create("Button", canvas.transform, new Vector2(100, 40), Vector2.Zero).gameObject;
        go.AddComponent<Image>();
        var button = go.AddComponent<CustomButton>();
        var icon = UiRect.Create("Icon", go.transform, new Vector2(20, 20), Vector2.Zero).gameObject.AddComponent<Image>();
        var label = UiRect.Create("Label", go.transform, new Vector2(80, 20), Vector2.Zero).gameObject.AddComponent<Text>();
        var hidden = UiRect.Create("Hidden", go.transform, new Vector2(20, 20), Vector2.Zero).gameObject.AddComponent<Image>();
        // An inactive image is listed as well, to show that the fade leaves it alone: its green
        // stays 1 although the disabled colour has green 0.
        hidden.gameObject.SetActive(false);
        button.additionalImages.Add(icon);
        button.additionalImages.Add(hidden);
        button.additionalText.Add(label);
        var colors = button.colors;
        colors.disabledColor = new Color(1f, 0f, 0f, 0.5f);
        colors.fadeDuration = 0.1f;
        button.colors = colors;
        Runtime.Frames(1);
        // Time is stopped before the state changes, so the whole fade has to run on unscaled time.
        // The 12 frames are there to outlast the 0.1 fade duration.
        Time.timeScale = 0f;
        button.interactable = false;
        Runtime.Frames(12);
        // Alpha and green are the channels that tell the states apart here: the disabled colour
        // has alpha 0.5 and green 0.
        Assert.Equal(0.5f, icon.drawColor.a, 2);
        Assert.Equal(0f, label.drawColor.g, 2);
        Assert.Equal(1f, hidden.drawColor.g, 2);
    }

    [Fact]
    public void Duplicator_mirrors_the_on_screen_key_and_does_nothing_without_one()
    {
        var key = new GameObject("Activate").AddComponent<UIButton>();
        key.btnName = "Activate";
        var twin = new GameObject("Twin");
        var grey = new GameObject("Grey");
        // actionName is left at its default, so the test also relies on that default matching the
        // key's "Activate".
        var dup = new GameObject("Dup").AddComponent<ButtonStateDuplicator>();
        dup.currentButton = twin;
        dup.deactivateButton = grey;
        var lonely = new GameObject("Lonely").AddComponent<ButtonStateDuplicator>();
        lonely.actionName = "Nothing";
        var untouched = new GameObject("Untouched");
        // Starts hidden, so that a duplicator which wrongly showed its button for lack of a key
        // would be noticed.
        untouched.SetActive(false);
        lonely.currentButton = untouched;
        Runtime.Frames(1);
        Assert.True(twin.activeSelf);
        // The twin was active from the start, so it is the grey object going off that proves the
        // duplicator ran.
        Assert.False(grey.activeSelf);
        key.gameObject.SetActive(false);
        Runtime.Frames(1);
        Assert.False(twin.activeSelf);
        Assert.True(grey.activeSelf);
        Assert.False(untouched.activeSelf);
    }

    [Fact]
    public void Attention_bounces_while_the_pointer_shows_and_stops_at_once_when_it_hides()
    {
        var button = new GameObject("Button");
        var shine = new GameObject("Shine");
        shine.SetActive(false);
        var pointer = new GameObject("Pointer");
        pointer.SetActive(false);
        var bounce = button.AddComponent<ButtonAttentionAnimation>();
        bounce.shine = shine;
        bounce.pointer = pointer;
        Runtime.Frames(2);
        // With the pointer hidden the scale must be exactly one, which gives the later growth and
        // the reset a firm baseline.
        Assert.Equal(Vector3.One, button.transform.localScale);
        pointer.SetActive(true);
        Runtime.Frames(10);
        Assert.True(shine.activeSelf);
        Assert.True(button.transform.localScale.X > 1.03f);
        pointer.SetActive(false);
        Runtime.Frames(1);
        // One frame has to be enough for the exact original scale; easing back gradually would
        // fail here.
        Assert.Equal(Vector3.One, button.transform.localScale);
        Assert.False(shine.activeSelf);
        // The sequence runs on unscaled time and repeats: it is bouncing again after a pause.
        pointer.SetActive(true);
        Time.timeScale = 0f;
        // 128 frames in all: 30 for one bounce, 90 for the pause and 8 into the next rise, where
        // the scale is again above 1.03. Changing the timing of the animation means changing this
        // sum.
        Runtime.Frames(2 * 15 + 90 + 8);
        Assert.True(button.transform.localScale.X > 1.03f);
    }

    [Fact]
    public void Placeholders_hide_themselves_whenever_enabled()
    {
        var attack = new GameObject("Attack");
        // The object is kept inactive while it is put together, so that the button reference is
        // already set when the component is enabled by SetActive(true).
        attack.SetActive(false);
        var button = attack.AddComponent<Button>();
        attack.AddComponent<AttackButton>().button = button;
        attack.SetActive(true);
        var snap = new GameObject("Snap");
        snap.AddComponent<SocketSnapButton>();
        Runtime.Frames(1);
        Assert.False(attack.activeSelf);
        Assert.False(button.interactable);
        Assert.False(snap.activeSelf);
        Assert.False(snap.GetComponent<SocketSnapButton>()!.CheckStateToActivate());
    }
}
