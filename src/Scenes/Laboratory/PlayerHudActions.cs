/*
 * Adds the state-dependent parts to a HUD that already exists and connects them to the player's
 * components and the scene's managers. Build finds the buttons by the names PlayerHud gave them,
 * puts the controllers on the HUD's root and hands them their references. The order inside Build
 * matters: ActButton makes the state object that Labels needs, Labels adds the InteractableInfo
 * that the Info button calls, and the loop that registers buttons sees only those created before
 * it. The remaining methods are small builders for buttons, labels and overlays, many of which
 * start hidden.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Interactions;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The HUD parts that show what the buttons would do, wired to the player and the scene's managers once both
/// exist: the main button's state look and its labels, the activate, team-mode, secondary, seat, destroy, freeze
/// and mode buttons, the rotation layouts and the placeholder buttons.
/// </summary>
public static class PlayerHudActions
{
    /// <summary>
    /// Outlines the white labels in dark, so they stay readable over a bright part of the world.
    /// </summary>
    static readonly Color LabelShadow = new(0f, 0f, 0f, 0.6f);
    static readonly Color Greyed = new(0.5f, 0.5f, 0.52f, 0.45f);

    /// <summary>
    /// Needs a HUD with children named Act and Activate, which are used without a null check. Other
    /// buttons are looked up with one, so a missing Drop or StopCommand just leaves that reference
    /// null.
    /// </summary>
    public static void Build(GameObject hud, GameObject player)
    {
        var safe = hud.transform.Find("SafeArea") ?? hud.transform;
        var communicator = player.GetComponent<InteractionCommunicator>();
        // The menu and the commands UI are searched for in the scene, so they must exist before
        // this runs to be found. The menu may be null, and the methods taking it accept that.
        var menu = EngineObject.FindFirstObjectByType<BuildingMenu>();
        var commands = EngineObject.FindFirstObjectByType<CommandsUI>();

        var act = safe.Find("Act")!;
        var states = ActButton(hud, act, menu, communicator);
        Labels(hud, safe, act, communicator, states);

        var activate = safe.Find("Activate")!.gameObject;
        // The grey twin lies exactly where the real button is. The controller gets both objects,
        // so it can show one in place of the other.
        var activateGrey = Twin(safe, activate, "Activate Inactive");
        var activateController = hud.AddComponent<ActivateButtonController>();
        activateController.buildingMenu = menu;
        activateController.communicator = communicator;
        activateController.sitdownAbility = player.GetComponent<SitdownAbility>();
        // The third-person ability sits under the avatar, which PlayerRig leaves switched off.
        // Passing true includes inactive children; without it the search would miss the ability.
        activateController.sitdownAbilityTP = player.GetComponentInChildren<SitdownAbilityTP>(true);
        activateController.commandsUI = commands;
        activateController.button = activate;
        activateController.inactiveButton = activateGrey;

        var stop = hud.AddComponent<StopButtonController>();
        stop.buildingMenu = menu;
        stop.communicator = communicator;
        stop.commandsUI = commands;
        stop.button = safe.Find("StopCommand")?.gameObject;
        stop.buttonApply = safe.Find("PathDone")?.gameObject;
        // The top-right row advances 120 units a button: Info at -90, Stop -210, Path done -330,
        // Cancel -450, Exit -570. Buttons 100 wide leave gaps of 20.
        stop.buttonCancel = SmallButton(safe, "CancelCommand", "Cancel", new Vector2(-450, -90));
        // It presses the virtual button the command abilities listen to; on a desktop so does Backspace.
        var cancel = stop.buttonCancel.GetComponent<UIButton>()!;
        // SmallButton has already set the virtual button to the object's name, CancelCommand, so
        // it's replaced here. The object itself keeps its longer name.
        cancel.btnName = "Cancel";
        cancel.key = Key.Backspace;
        stop.buttonExit = SmallButton(safe, "ExitTeamMode", "Exit", new Vector2(-570, -90));

        // Takes Jump's place at the bottom right, so the two would overlap if shown together. They
        // go into opposite lists of the seat controller below.
        var standUp = SmallButton(safe, "StandUp", "Stand up", new Vector2(-540, 170), 0);
        standUp.SetActive(false);
        var seat = hud.AddComponent<SitdownUIController>();
        seat.ability = player.GetComponent<SitdownAbility>();
        seat.sitdownButtons.Add(standUp);
        foreach (var name in new[] { "Jump", "Crouch" })
            if (safe.Find(name) is { } b) seat.standupButtons.Add(b.gameObject);
        var standButton = standUp.AddComponent<Button>();
        // The listener is bound by method name; nameof makes a rename of StandUp show up when
        // compiling instead of when pressing.
        standButton.onClick.AddPersistentListener(seat, nameof(SitdownUIController.StandUp));

        var buttons = hud.AddComponent<ButtonsStateController>();
        buttons.dropButton = safe.Find("Drop")?.gameObject;
        buttons.telekinesisButton = safe.Find("Telekinesis")?.gameObject;
        buttons.standUpButton = standUp;
        buttons.commandsUI = commands;
        buttons.sitdownUI = seat;
        buttons.stopButtonUI = stop;
        // Registers the direct children that carry a UIButton or a Button, with the object name as
        // ID. At this point that's the nine table buttons plus Cancel, Exit and Stand up. Sticks,
        // labels and the grey twin have neither component and are skipped. A button that should be
        // governed by this controller must be created above this loop.
        for (int i = 0; i < safe.childCount; i++)
        {
            var child = safe.GetChild(i).gameObject;
            if (child.GetComponent<UIButton>() != null || child.GetComponent<Button>() != null)
                buttons.buttons.Add(new ButtonsStateController.ButtonSettings { buttonID = child.name, button = child });
        }

        // The telekinesis button's rim carries its sign; the button's controller tints it by state.
        if (safe.Find("Telekinesis/Rim")?.GetComponent<Image>() is { } telekinesisRim)
        {
            // Only the sprite changes. This is the same image that PlayerHud gave the button's
            // controller as its icon, so the tinting goes on working. The caption is hidden
            // because the sign replaces it.
            telekinesisRim.sprite = HudSprites.Telekinesis();
            safe.Find("Telekinesis/Label")?.gameObject.SetActive(false);
        }

        // Runs after the registration loop, so the building and mode buttons don't end up in the
        // ButtonsStateController list.
        EditorButtons(hud, safe, menu);
        var info = safe.Find("Info");
        // Labels put this component on the HUD earlier. Moving that call below this line would
        // leave the Info button without its listener, and no error would tell.
        var infoLabels = hud.GetComponent<InteractableInfo>();
        if (info != null && infoLabels != null)
            info.gameObject.AddComponent<Button>().onClick.AddPersistentListener(infoLabels, nameof(InteractableInfo.Info));
        Placeholders(safe);
    }

    /// <summary>
    /// Turns the plain Act button into a picture that changes with the state. The returned
    /// component holds the sprites by state, and Labels passes it on to InteractableInfo.
    /// </summary>
    static InteractButtonStates ActButton(GameObject hud, Transform act, BuildingMenu? menu, InteractionCommunicator? communicator)
    {
        // The state pictures carry their own rim and sign, in place of the plain face's.
        act.Find("Rim")?.gameObject.SetActive(false);
        act.Find("Label")?.gameObject.SetActive(false);
        var face = act.GetComponent<Image>()!;
        // An image's colour multiplies its sprite. The dark face colour from PlayerHud would dim
        // the state pictures to about a tenth, while white shows them as drawn.
        face.color = Color.white;
        var icon = UiRect.Create("Icon", act, Vector2.Zero, Vector2.Zero);
        icon.anchorMin = Vector2.Zero;
        icon.anchorMax = Vector2.One;
        icon.sizeDelta = Vector2.Zero;
        var iconImage = icon.gameObject.AddComponent<Image>();
        iconImage.raycastTarget = false;
        var dot = UiRect.Create("Dot", act, new Vector2(26, 26), Vector2.Zero).gameObject.AddComponent<Image>();
        dot.sprite = HudSprites.Dot();
        dot.raycastTarget = false;

        var states = hud.AddComponent<InteractButtonStates>();
        states.buttonImages.Add(face);
        states.iconImage = iconImage;
        states.dotImage = dot;
        states.buildingMenu = menu;
        states.communicator = communicator;
        states.defaultIcon = HudSprites.DefaultIcon();
        // Fills both tables from the same list, so a state with a button picture also has a sign.
        foreach (var s in HudSprites.States)
        {
            states.stateImages.Add(s, HudSprites.State(s));
            states.dotStateImages.Add(s, HudSprites.Icon(s));
        }
        // Gives the button a picture before any state has been worked out. HudSprites.States must
        // contain PlayerBase, or this lookup finds no entry.
        face.sprite = states.stateImages[InteractButtonStates.State.PlayerBase];
        return states;
    }

    static void Labels(GameObject hud, Transform safe, Transform act, InteractionCommunicator? communicator, InteractButtonStates states)
    {
        // Right-aligned, ending left of the button cluster, level with the main button.
        var actRect = act.GetComponent<RectTransform>()!;
        // Labels are 420 wide, so their centre goes 210 further left, at -1030, to end at -820.
        // The leftmost buttons, Crouch and Telekinesis, reach -785, which leaves 35 units between.
        const float right = -820f;
        // With the main button at height 370 the action line is centred at 394 and the name line
        // at 348. Both are 44 high, so 2 units stay free between them.
        var action = Label(safe, "ActionLabel", new Vector2(right - 210, actRect.anchoredPosition.Y + 24), 34, Text.FontStyle.Bold);
        var name = Label(safe, "NameLabel", new Vector2(right - 210, actRect.anchoredPosition.Y - 22), 28, Text.FontStyle.Normal);
        var info = hud.AddComponent<InteractableInfo>();
        info.lblActionInfo = action;
        info.lblInfo = name;
        info.communicator = communicator;
        info.interactButtonState = states;
        foreach (var (state, key) in PlayerActions.Descriptions) info.statesDescriptions.Add(state, key);
    }

    static Text Label(Transform parent, string name, Vector2 position, int size, Text.FontStyle style)
    {
        var rt = UiRect.Create(name, parent, new Vector2(420, 44), position);
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = size;
        text.fontStyle = style;
        text.alignment = TextAnchor.MiddleRight;
        text.color = Color.white;
        text.raycastTarget = false;
        // A text longer than the 420 units isn't wrapped or cut. Being right-aligned, it grows to
        // the left, away from the buttons.
        text.horizontalOverflow = Text.HorizontalWrapMode.Overflow;
        rt.gameObject.AddComponent<Outline>().effectColor = LabelShadow;
        // The labels lie over the world: a tap on them is a tap on what is behind.
        rt.gameObject.AddComponent<SkipUIBlocking>();
        return text;
    }

    /// <summary>A greyed copy of a button's look at the same place, without its input.</summary>
    static GameObject Twin(Transform parent, GameObject button, string name)
    {
        // The copy takes over size, offset and anchors, which give the same place only under the
        // same parent. Pass the button's own parent.
        var source = button.GetComponent<RectTransform>()!;
        var rt = UiRect.Create(name, parent, source.sizeDelta, source.anchoredPosition);
        rt.anchorMin = source.anchorMin;
        rt.anchorMax = source.anchorMax;
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = button.GetComponent<Image>()?.sprite;
        image.color = Greyed;
        var label = UiRect.Create("Label", rt, Vector2.Zero, Vector2.Zero);
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.One;
        var text = label.gameObject.AddComponent<Text>();
        // A button without a Label child, or without text on it, gives a twin with an empty
        // caption.
        text.text = button.transform.Find("Label")?.GetComponent<Text>()?.text ?? "";
        text.fontSize = 21;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(1f, 1f, 1f, 0.45f);
        text.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>
    /// Makes a round 100-wide button whose name is also its virtual button name. Corner 0 anchors
    /// it bottom-right, any other value top-right. It comes back hidden, so whoever needs it
    /// visible must activate it.
    /// </summary>
    static GameObject SmallButton(Transform parent, string name, string caption, Vector2 position, int corner = 1)
    {
        var rt = UiRect.Create(name, parent, new Vector2(100, 100), position);
        rt.anchorMin = rt.anchorMax = corner == 0 ? new Vector2(1, 0) : new Vector2(1, 1);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = HudSprites.Disc();
        image.color = HudSprites.Face;
        var label = UiRect.Create("Label", rt, Vector2.Zero, Vector2.Zero);
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.One;
        var text = label.gameObject.AddComponent<Text>();
        text.text = caption;
        // Same limit as in PlayerHud: "Stand up" with 8 characters gets 17, "Cancel" with 6 gets
        // 21.
        text.fontSize = caption.Length > 6 ? 17 : 21;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        rt.gameObject.AddComponent<UIButton>().btnName = name;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>The building modes' buttons, kept under one switched-off group until those modes can be entered.</summary>
    static void EditorButtons(GameObject hud, Transform safe, BuildingMenu? menu)
    {
        var group = UiRect.Create("EditorButtons", safe, Vector2.Zero, Vector2.Zero);
        group.anchorMin = Vector2.Zero;
        group.anchorMax = Vector2.One;
        group.sizeDelta = Vector2.Zero;

        var destroy = SmallButton(group, "DestroyButton", "Destroy", new Vector2(-90, -330));
        // SmallButton returns it hidden. Switching it on here means that activating the group is
        // enough to show it; the same goes for Freeze below.
        destroy.SetActive(true);
        var destroyLook = Look(destroy.transform, "Active", new Color(1f, 0.42f, 0.36f, 0.9f));
        destroy.AddComponent<DestroyButtonState>().activeState = destroyLook;

        var freeze = SmallButton(group, "FreezeButton", "Freeze", new Vector2(-210, -330));
        freeze.SetActive(true);
        var freezeState = freeze.AddComponent<FreezeButtonState>();
        // Three rings of different colours over the same button, all hidden at first, so
        // FreezeButtonState has one overlay for each look.
        freezeState.inactiveState = Look(freeze.transform, "Inactive", Greyed);
        freezeState.activeFreeze = Look(freeze.transform, "Freeze", new Color(0.45f, 0.85f, 1f, 0.9f));
        freezeState.activeUnfreeze = Look(freeze.transform, "Unfreeze", new Color(1f, 0.8f, 0.3f, 0.9f));

        var mode = hud.AddComponent<GameModeUI>();
        mode.buildingMenu = menu;
        // These two hang from the safe area, not the group, so the group being off doesn't hide
        // them. They share one spot and start hidden; GameModeUI holds both.
        mode.btnEditMode = SmallButton(safe, "EditMode", "Build", new Vector2(-690, -90));
        mode.btnPlayMode = SmallButton(safe, "PlayMode", "Play", new Vector2(-690, -90));

        var layout = UiRect.Stretch("RotationsLayout", group).gameObject.AddComponent<RotationsLayout>();
        // One row with three axes, then a row for each axis and each step of 45, 90 and 180
        // degrees. The single-axis rows lie in the same place, so only one row should be visible
        // at a time.
        layout.m_TreeDimensionsLayout = Rotations(layout.transform, "ThreeDimensions", "X", "Y", "Z");
        layout.m_OneDimension45LayoutY = Rotations(layout.transform, "Y45", "Y");
        layout.m_OneDimension90LayoutY = Rotations(layout.transform, "Y90", "Y");
        layout.m_OneDimension180LayoutY = Rotations(layout.transform, "Y180", "Y");
        layout.m_OneDimension45LayoutX = Rotations(layout.transform, "X45", "X");
        layout.m_OneDimension90LayoutX = Rotations(layout.transform, "X90", "X");
        layout.m_OneDimension180LayoutX = Rotations(layout.transform, "X180", "X");
        layout.m_OneDimension45LayoutZ = Rotations(layout.transform, "Z45", "Z");
        layout.m_OneDimension90LayoutZ = Rotations(layout.transform, "Z90", "Z");
        layout.m_OneDimension180LayoutZ = Rotations(layout.transform, "Z180", "Z");
        // Without a building menu the layout is still built, only not linked to one.
        if (menu != null) menu.rotationsLayout = layout;
        // Only the group's own flag is cleared. The children keep theirs, so they return in the
        // same state when the group is switched on.
        group.gameObject.SetActive(false);
    }

    /// <summary>
    /// Adds a coloured ring that covers the button and ignores raycasts, so presses still reach the
    /// button. It starts hidden, for a state component to show.
    /// </summary>
    static GameObject Look(Transform button, string name, Color color)
    {
        var rt = UiRect.Create(name, button, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = HudSprites.Ring();
        image.color = color;
        image.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>A row of turn-left and turn-right buttons per axis, above the main button.</summary>
    static GameObject Rotations(Transform parent, string name, params string[] axes)
    {
        // Rows fill the screen so the buttons stand from its bottom-right corner, left of the main button.
        var row = UiRect.Stretch(name, parent);
        for (int i = 0; i < axes.Length; i++)
        {
            // Rows stack upwards by 110: for X, Y and Z that's 520, 630 and 740. Buttons 96 high
            // leave 14 between them.
            float y = 520 + i * 110;
            // The name holds axis and direction but not the step, so RotateYLeft occurs in several
            // rows. Look it up within its row, not across the layout.
            RotateButton(row, "Rotate" + axes[i] + "Left", HudSprites.RotateLeft(), new Vector2(-600, y));
            RotateButton(row, "Rotate" + axes[i] + "Right", HudSprites.RotateRight(), new Vector2(-480, y));
        }
        row.gameObject.SetActive(false);
        return row.gameObject;
    }

    static void RotateButton(Transform parent, string name, Sprite sprite, Vector2 position)
    {
        var rt = UiRect.Create(name, parent, new Vector2(96, 96), position);
        // The offset counts from the parent's bottom-right corner, so it fits the other buttons
        // only while the parent row is stretched over the full area.
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0);
        rt.gameObject.AddComponent<Image>().sprite = sprite;
        rt.gameObject.AddComponent<CustomButton>();
    }

    static void Placeholders(Transform safe)
    {
        var attack = SmallButton(safe, "AttackButton", "Attack", new Vector2(-450, -330));
        // The object is still inactive here, so AttackButton has its reference before it wakes.
        // Both placeholders stay hidden and, created after the loop in Build, aren't in the
        // ButtonsStateController list.
        attack.AddComponent<AttackButton>().button = attack.AddComponent<Button>();
        var snap = SmallButton(safe, "SocketSnapButton", "Snap", new Vector2(-570, -330));
        snap.AddComponent<SocketSnapButton>();
    }
}
