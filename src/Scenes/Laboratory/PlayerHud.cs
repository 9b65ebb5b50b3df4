/*
 * Builds the on-screen controls entirely in code, with no prefab or image file behind them. Build
 * creates the event system and a scaled canvas, puts two sticks and the buttons of the Buttons
 * table inside a safe-area rectangle, then adds the aim dot to the canvas. Jump and Telekinesis
 * get extra parts through FlyCharge and TelekinesisLook. The round pictures are computed pixel by
 * pixel in Disc and OutlinedDot. The object names given here matter later, because
 * PlayerHudActions.Build finds the safe area and the buttons by name.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The heads-up display in plain looks: the movement and look sticks and one button for each virtual button,
/// laid out for 16:9 inside the safe area. On a desktop the keys and the mouse stand in for them.
/// </summary>
public static class PlayerHud
{
    /// <summary>
    /// Sizes and offsets in this class are in units of this screen size, and the canvas scaler
    /// turns them into real pixels. Changing it rescales the whole layout.
    /// </summary>
    public static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>Name, key, label, anchor corner (0 bottom-right, 1 top-right), position from that corner, diameter.</summary>
    public static readonly (string name, Key key, string label, int corner, Vector2 position, float size)[] Buttons =
    {
        ("Jump", Key.Space, "Jump", 0, new Vector2(-540, 170), 170),
        ("Act", Key.E, "Act", 0, new Vector2(-540, 370), 150),
        ("Activate", Key.F, "Activate", 0, new Vector2(-380, 520), 120),
        ("Crouch", Key.C, "Crouch", 0, new Vector2(-730, 110), 110),
        ("Telekinesis", Key.R, "Telekinesis", 0, new Vector2(-730, 270), 110),
        ("Drop", Key.G, "Drop", 0, new Vector2(-720, 420), 100),
        ("Info", Key.H, "Info", 1, new Vector2(-90, -90), 100),
        ("StopCommand", Key.B, "Stop", 1, new Vector2(-210, -90), 100),
        ("PathDone", Key.Enter, "Path done", 1, new Vector2(-330, -90), 100),
    };

    /// <summary>
    /// The generated disc and ring are pure white, so an image's colour tints them to exactly these
    /// values, and the alpha here sets how far the world shows through.
    /// </summary>
    static readonly Color StickBack = new(1f, 1f, 1f, 0.16f);
    static readonly Color StickHandle = new(1f, 1f, 1f, 0.55f);
    static readonly Color ButtonFace = new(0.10f, 0.12f, 0.16f, 0.55f);
    static readonly Color ButtonRim = new(1f, 1f, 1f, 0.65f);
    static readonly Color ChargeColor = new(0.35f, 0.8f, 1f, 0.9f);

    /// <summary>
    /// Handles to what the caller may still need to wire. Canvas is the root object named HUD, the
    /// parent under which PlayerHudActions.Build looks for SafeArea.
    /// </summary>
    public sealed class Result
    {
        public required GameObject Canvas { get; init; }
        public required Joystick MoveStick { get; init; }
        public required Joystick LookStick { get; init; }
    }

    /// <summary>
    /// The wings animator only reaches the Jump button's FlyAbilityActivator. With null the HUD is
    /// still built and the activator's anim is set to null.
    /// </summary>
    public static Result Build(Animator? wings)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("HUD");
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = Reference;
        // Halfway between following the width and following the height, so a screen that isn't
        // 16:9 shares the difference between both directions.
        scaler.matchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();

        var safe = UiRect.Create("SafeArea", canvasGo.transform, Vector2.Zero, Vector2.Zero);
        // Anchors at opposite corners with no extra size make the rectangle cover the canvas. The
        // children anchor to its corners, so they move along when the fitter changes it.
        safe.anchorMin = Vector2.Zero;
        safe.anchorMax = Vector2.One;
        safe.gameObject.AddComponent<SafeAreaFitter>();

        var circle = Circle(128);
        var ring = Ring(128, 6);
        // The corner picks the anchor and the offset runs inwards from it: (260, 260) from the
        // bottom-left for moving, (-260, 260) from the bottom-right for looking.
        var move = Stick(safe.transform, "MoveStick", new Vector2(0, 0), new Vector2(260, 260), "Horizontal", "Vertical", circle);
        var look = Stick(safe.transform, "LookStick", new Vector2(1, 0), new Vector2(-260, 260), "Mouse X", "Mouse Y", circle);

        foreach (var b in Buttons)
        {
            // Both anchors collapse onto one corner, so the table's position is an offset from it.
            // Jump at (-540, 170) sits 540 left of and 170 above the bottom-right corner, at x =
            // 1380 on a full 1920-wide area.
            var corner = b.corner == 0 ? new Vector2(1, 0) : new Vector2(1, 1);
            var rt = UiRect.Create(b.name, safe.transform, new Vector2(b.size, b.size), b.position);
            rt.anchorMin = rt.anchorMax = corner;
            var face = rt.gameObject.AddComponent<Image>();
            face.sprite = circle;
            face.color = ButtonFace;
            var rim = UiRect.Create("Rim", rt.transform, Vector2.Zero, Vector2.Zero);
            Stretch(rim);
            var rimImage = rim.gameObject.AddComponent<Image>();
            rimImage.sprite = ring;
            rimImage.color = ButtonRim;
            // The rim and the label cover the whole button, so they're left out of raycasts and
            // the face image underneath receives the press.
            rimImage.raycastTarget = false;
            var label = UiRect.Create("Label", rt.transform, Vector2.Zero, Vector2.Zero);
            Stretch(label);
            var text = label.gameObject.AddComponent<Text>();
            text.text = b.label;
            // Large buttons get large text; on smaller ones a long caption shrinks to fit. Act
            // (150 wide) gets 30, Telekinesis (11 letters) 17 and Crouch (6 letters) 21.
            text.fontSize = b.size >= 150 ? 30 : b.label.Length > 6 ? 17 : 21;
            text.alignment = TextAnchor.MiddleCenter;
            text.color = Color.white;
            text.raycastTarget = false;
            var button = rt.gameObject.AddComponent<UIButton>();
            // The table name serves as both the object's name and the virtual button's name.
            // Renaming an entry also means changing the two comparisons below and the lookups in
            // PlayerHudActions, which cover all nine names.
            button.btnName = b.name;
            button.key = b.key;
            if (b.name == "Jump") FlyCharge(rt, ring, wings);
            if (b.name == "Telekinesis") TelekinesisLook(rt, face, rimImage, circle);
        }
        AimMark(canvasGo.transform);
        return new Result { Canvas = canvasGo, MoveStick = move, LookStick = look };
    }

    /// <summary>The dot's diameter at the reference size, its light centre and the dark rim around it.</summary>
    public const float AimDotSize = 12f;
    static readonly Color AimLight = new(0.96f, 0.97f, 1f, 0.95f);
    static readonly Color AimRim = new(0.05f, 0.06f, 0.08f, 0.8f);

    // The finder sweeps from the screen's centre, not the safe area's, so the dot sits on the canvas itself.
    static void AimMark(Transform canvas)
    {
        var rt = UiRect.Create("AimDot", canvas, new Vector2(AimDotSize, AimDotSize), Vector2.Zero);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        var image = rt.gameObject.AddComponent<Image>();
        // The light and dark colours are baked into this picture, so the image's own colour is
        // left alone. The 32-pixel texture is drawn 12 units wide.
        image.sprite = OutlinedDot(32, 0.55f);
        image.raycastTarget = false;
        canvas.gameObject.AddComponent<AimDot>().dot = rt.gameObject;
    }

    /// <summary>A light disc inside a dark rim; <paramref name="inner"/> is the light part's share of the radius.</summary>
    static Sprite OutlinedDot(int size, float inner)
    {
        var t = new Texture2D(size, size);
        // The radius stops one pixel short of the border to leave room for the soft edge. For size
        // 32 and inner 0.55, r is 15 and the light part ends at 8.25.
        float r = size / 2f - 1f, light = r * inner;
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                float edge = MathUtil.Clamp01(r - d + 0.5f);
                // Blends over one pixel around the light radius: fully light up to 7.75 from the
                // centre, fully dark from 8.75, for the sizes above.
                float centre = MathUtil.Clamp01(light - d + 0.5f);
                var c = Color.Lerp(AimRim, AimLight, centre);
                // Only alpha fades at the outer edge. The colour stays that of the rim, so no
                // foreign tint appears at the border.
                pixels[y * size + x] = new Color(c.r, c.g, c.b, c.a * edge);
            }
        t.SetPixels(pixels);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    // Greyed while nothing in view can be taken, lit with a halo while a part floats.
    static void TelekinesisLook(RectTransform button, Image face, Image rim, Sprite circle)
    {
        var halo = UiRect.Create("Effect", button.transform, new Vector2(24, 24), Vector2.Zero);
        Stretch(halo);
        // Stretch has just zeroed the size, so it must be set again after that call. With
        // stretched anchors it counts as extra size: the 110-wide button gets a halo 134 wide.
        halo.sizeDelta = new Vector2(24, 24);
        var haloImage = halo.gameObject.AddComponent<Image>();
        haloImage.sprite = circle;
        haloImage.color = new Color(0.55f, 0.85f, 1f, 0.3f);
        haloImage.raycastTarget = false;
        halo.gameObject.SetActive(false);
        var uiButton = button.gameObject.AddComponent<Button>();
        // The controller below is handed the face and rim colours for each state, so the Button's
        // own tinting is turned off to keep it from changing them too.
        uiButton.transition = Selectable.Transition.None;
        var controller = button.gameObject.AddComponent<TelekinesisButtonController>();
        controller.buttonBG = face;
        controller.icon = rim;
        controller.effect = halo.gameObject;
        controller.inactiveColor = ButtonFace;
        controller.activeColor = new Color(0.2f, 0.45f, 0.7f, 0.75f);
        controller.forbidColor = new Color(0.10f, 0.12f, 0.16f, 0.3f);
        controller.iconInactiveColor = ButtonRim;
        controller.iconActiveColor = new Color(0.7f, 0.95f, 1f, 1f);
        controller.iconForbidColor = new Color(1f, 1f, 1f, 0.25f);
    }

    // The jump button doubles as the fly button: its ring fills while the hold charges take-off.
    static void FlyCharge(RectTransform button, Sprite ring, Animator? wings)
    {
        var charge = UiRect.Create("Charge", button.transform, Vector2.Zero, Vector2.Zero);
        Stretch(charge);
        var bar = charge.gameObject.AddComponent<Image>();
        // The same ring as the button's rim, stretched to the same size, so the charge runs
        // exactly along the rim. It starts at zero fill and therefore shows nothing.
        bar.sprite = ring;
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Radial360;
        bar.fillAmount = 0f;
        bar.color = ChargeColor;
        bar.raycastTarget = false;
        var wingsIcon = UiRect.Create("WingsIcon", button.transform, new Vector2(60, 18), new Vector2(0, -52));
        var icon = wingsIcon.gameObject.AddComponent<Image>();
        icon.color = ChargeColor;
        icon.raycastTarget = false;
        wingsIcon.gameObject.SetActive(false);
        var activator = button.gameObject.AddComponent<FlyAbilityActivator>();
        activator.bars.Add(bar);
        activator.buttonAnimation = wingsIcon.gameObject;
        activator.anim = wings;
    }

    /// <summary>
    /// Builds one stick: a 300-wide back that takes the touch, a 120-wide handle on it, and a
    /// mapper that ties the stick to the two named input axes.
    /// </summary>
    static Joystick Stick(Transform parent, string name, Vector2 corner, Vector2 position, string horizontal, string vertical, Sprite circle)
    {
        var rt = UiRect.Create(name, parent, new Vector2(300, 300), position);
        rt.anchorMin = rt.anchorMax = corner;
        var back = rt.gameObject.AddComponent<Image>();
        back.sprite = circle;
        back.color = StickBack;
        var stick = rt.gameObject.AddComponent<Joystick>();
        stick.handleRange = 0.6f;
        stick.deadZone = 0.05f;
        var handle = UiRect.Create("Handle", rt.transform, new Vector2(120, 120), Vector2.Zero);
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.sprite = circle;
        handleImage.color = StickHandle;
        // Lets touches on the handle fall through to the back image, whose object carries the
        // Joystick.
        handleImage.raycastTarget = false;
        stick.handle = handle;
        var mapper = rt.gameObject.AddComponent<JoystickAxisMapper>();
        mapper.joystic = stick;
        mapper.horizontalAxisName = horizontal;
        mapper.verticalAxisName = vertical;
        mapper.inEditor = true;
        return stick;
    }


    /// <summary>
    /// Makes the rectangle match its parent's size, whatever that is. It overwrites any size given
    /// to UiRect.Create, so a margin has to be set afterwards.
    /// </summary>
    static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// A ring width of zero skips the inner cut in Disc and leaves the disc filled.
    /// </summary>
    static Sprite Circle(int size) => Disc(size, 0f);

    static Sprite Ring(int size, float width) => Disc(size, width);

    /// <summary>A white disc (or a ring <paramref name="ringWidth"/> pixels wide) with a soft edge.</summary>
    static Sprite Disc(int size, float ringWidth)
    {
        var t = new Texture2D(size, size);
        float r = size / 2f - 1f;
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                // Coverage falls from 1 to 0 across one pixel. With size 128, r is 63: opaque up
                // to 62.5 from the centre, half at 63, clear from 63.5.
                float a = MathUtil.Clamp01(r - d + 0.5f);
                // Cuts out the middle with the same one-pixel fade. For a width of 6 the inner
                // edge lies at 57, so the pixels are clear up to 56.5 and opaque from 57.5 to
                // 62.5.
                if (ringWidth > 0f) a *= MathUtil.Clamp01(d - (r - ringWidth) + 0.5f);
                pixels[y * size + x] = new Color(1f, 1f, 1f, a);
            }
        t.SetPixels(pixels);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }
}
