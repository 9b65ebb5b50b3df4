/*
 * Polls each frame what the telekinesis ability could do and paints the button to match. Update
 * first retries FindPlayer, then takes one of the three states from GetState and derives from it
 * whether the button can be pressed, its sprite, its colours and the effect object. GetState is
 * more than a query: while a device is in use it makes the ability drop what it holds.
 */
using Engine;
using Engine.UI;

/// <summary>
/// The look of the telekinesis button: holding (1), a grab is possible (0), or not possible (2, blocked).
/// </summary>
public class TelekinesisButtonController : Behaviour
{
    public const int Inactive = 0, Active = 1, Forbidden = 2;

    public Button? telekinesisButton;
    public Image? buttonBG, icon;
    public Color iconInactiveColor = Color.white, iconActiveColor = Color.white, iconForbidColor = new(1f, 1f, 1f, 0.4f);
    public Color inactiveColor = Color.white, activeColor = new(0.55f, 0.85f, 1f), forbidColor = new(0.6f, 0.6f, 0.6f, 0.6f);
    public Sprite? activeSprite, inactiveSprite, forbidSprite;
    public GameObject? effect;
    public TelekinesisAbility? telekinesisAbility;
    public PlayerDeviceInteraction? deviceInteraction;

    protected override void Start()
    {
        FindPlayer();
        telekinesisButton = GetComponent<Button>();
    }

    // The player may be built after the HUD: look again until it exists rather than giving up once.
    void FindPlayer()
    {
        if (telekinesisAbility != null && deviceInteraction != null) return;
        var player = PlayerComponentHandler.Instance;
        if (player == null) return;
        telekinesisAbility ??= player.GetPlayerComponent<TelekinesisAbility>();
        deviceInteraction ??= player.GetPlayerComponent<PlayerDeviceInteraction>();
    }

    public int GetState()
    {
        if (telekinesisButton == null || telekinesisAbility == null) return Forbidden;
        // Checked before the held object, so that using a device ends a hold; the other way round,
        // a held object would return Active before Drop was reached.
        if (deviceInteraction != null && deviceInteraction.currentDevice != null)
        {
            telekinesisAbility.Drop();
            return Forbidden;
        }
        if (telekinesisAbility.currentObject != null) return Active;
        var cam = telekinesisAbility.mainCamera;
        if (cam == null) return Forbidden;
        var t = cam.transform;
        // Only the first collider along the camera's forward axis counts: an unmovable one in
        // front of a movable one gives Forbidden, and so does hitting nothing within maxDistance.
        if (!Physics.Raycast(t.position, t.forward, out var hit, telekinesisAbility.maxDistance, Physics.DefaultRaycastLayers)) return Forbidden;
        return TelekinesisAbility.Qualify(hit.collider) switch
        {
            TelekinesisAbility.QualifyResult.Movable => Inactive,
            _ => Forbidden,
        };
    }

    protected override void Update()
    {
        FindPlayer();
        if (telekinesisButton == null) return;
        int state = GetState();
        telekinesisButton.interactable = state != Forbidden;
        // While blocked, the background stops taking raycasts too, so a touch can reach what lies
        // behind it.
        if (buttonBG != null) buttonBG.raycastTarget = telekinesisButton.interactable;
        var (sprite, bg, iconColor, showEffect) = state switch
        {
            Active => (activeSprite, activeColor, iconActiveColor, true),
            Inactive => (inactiveSprite, inactiveColor, iconInactiveColor, false),
            _ => (forbidSprite, forbidColor, iconForbidColor, false),
        };
        if (buttonBG != null)
        {
            // Without a sprite for this state the previous one stays, while the colour still
            // changes.
            if (sprite != null) buttonBG.sprite = sprite;
            buttonBG.color = bg;
        }
        if (icon != null) icon.color = iconColor;
        if (effect != null && effect.activeSelf != showEffect) effect.SetActive(showEffect);
    }
}
