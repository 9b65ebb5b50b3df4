/*
 * Checks which state the main action button chooses, and which face sprite, icon and dot it shows,
 * for the building mode, the targets in reach and the placer's preview. The abstract fixture
 * assembles a player with abilities, a communicator and a small HUD; a test calls Begin first,
 * then changes the mode, preview or targets, lets a frame pass and reads InteractButtonStates.
 * Targets go through the communicator, which pairs them with abilities, and the state chooser
 * reads the result. The fixture's helpers are protected so that the tests of the info labels can
 * build on the same scene.
 */
using Engine;
using Engine.UI;
using Keldra.Core;
using Keldra.Interactions;
using _Game.Scripts.SceneWeight;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using State = InteractButtonStates.State;

namespace Game.Tests.player.hud;

/// <summary>A player with a communicator and the main button's state chooser; targets are handed in as the finder would.</summary>
public abstract class ActButtonFixture : GameFixture
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test, so this player is fresh each time.
    /// The null! fields below are filled by Begin and must not be touched before it.
    /// </summary>
    protected readonly GameObject player = new("Player");
    protected InteractionCommunicator communicator = null!;
    protected InteractButtonStates states = null!;
    protected BuildingMenu menu = null!;
    protected BuildingPlacer placer = null!;
    protected Image face = null!, icon = null!, dot = null!;
    protected InteractAbility use = null!;
    protected TakeAbility take = null!;
    protected PlayerDeviceInteraction hands = null!;

    /// <summary>
    /// The abilities are added before the communicator because it collects them at its start; one
    /// added afterwards goes unseen until the communicator is replaced. The closing frame lets the
    /// new components start, so a test can assert a state straight after this call.
    /// </summary>
    protected void Begin(bool withSprites = true)
    {
        menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
        placer = new GameObject("BuildingPlacer").AddComponent<BuildingPlacer>();
        hands = player.AddComponent<PlayerDeviceInteraction>();
        use = Ability<InteractAbility>(0);
        use._abilityIcon = new Sprite { name = "UseIcon" };
        // Take has priority 10 against 0 for the general ability, so a carriable in reach goes to
        // Take when it accepts, and to the general one when it refuses.
        take = Ability<TakeAbility>(10);
        take.playerDeviceInteraction = hands;
        communicator = player.AddComponent<InteractionCommunicator>();
        var hud = new GameObject("HUD");
        face = hud.AddComponent<Image>();
        icon = new GameObject("Icon").AddComponent<Image>();
        // Icon and dot are separate objects under the HUD, so that the icon can be switched off
        // with its object while the face stays visible.
        icon.transform.SetParent(hud.transform, false);
        dot = new GameObject("Dot").AddComponent<Image>();
        dot.transform.SetParent(hud.transform, false);
        states = hud.AddComponent<InteractButtonStates>();
        states.buttonImages.Add(face);
        states.iconImage = icon;
        states.dotImage = dot;
        states.communicator = communicator;
        states.buildingMenu = menu;
        states.defaultIcon = new Sprite { name = "DefaultIcon" };
        // PlayerInteract and Assistants get no sprite of their own, because in those states the
        // face shows the icon of the ability or target. Each of the other sprites is named after
        // its state, which lets a test recognise it by name.
        if (withSprites)
            foreach (State s in Enum.GetValues<State>())
                if (s is not (State.PlayerInteract or State.Assistants)) states.stateImages.Add(s, new Sprite { name = s.ToString() });
        Runtime.Frames(1);
    }

    /// <summary>
    /// Adds an ability to the player and binds it to one input key, "Act" unless told otherwise.
    /// Call it before the communicator starts, or replace the communicator afterwards.
    /// </summary>
    protected T Ability<T>(int priority, string key = "Act") where T : InteractAbility
    {
        var a = player.AddComponent<T>();
        a._priority = priority;
        a._posibleInputKeys = new[] { key };
        return a;
    }

    protected static T Target<T>(string name) where T : Interactable => new GameObject(name).AddComponent<T>();

    /// <summary>
    /// Replaces the whole set of targets in reach; called with nothing, it empties it. The frame
    /// that follows gives the state chooser time to react before the test asserts.
    /// </summary>
    protected void See(params IInteractable[] targets)
    {
        communicator.OnInteractablesChanged(targets);
        Runtime.Frames(1);
    }

    /// <summary>Adds a condition to a part that has already collected its conditions.</summary>
    protected static T Condition<T>(BuildingPart part) where T : BuildingCondition
    {
        var condition = part.gameObject.AddComponent<T>();
        // The part may have registered the condition by itself, so it is added only when absent; a
        // double entry would have the same rule checked twice.
        if (!part.Conditions.Contains(condition)) part.Conditions.Add(condition);
        return condition;
    }

    /// <summary>A scene capacity over a capacity item with these levels, initialised as the scene start-up would.</summary>
    protected static SceneWeightManager Capacity(params int[] levels)
    {
        var item = new ShopItemConfig { id = "Capacity", hasLevelProgression = true, itemType = ItemType.CurrencyBased };
        // Levels are numbered from 1 in the order given: Capacity(0, 10) means level 1 holds 0 and
        // level 2 holds 10.
        int level = 1;
        foreach (var value in levels) item.levelProgression.Add(new LevelProgressionData { level = level++, value = value });
        var table = new ShopItemsDatabase();
        table.items.Add(item);
        var status = new GameObject("ItemStatus").AddComponent<ItemStatus>();
        // The item is in the table, and the table is assigned, before Init runs, and the item
        // status is ready before the capacity is initialised from the same item.
        status.itemsDatabase = table;
        status.Init();
        // The placer may have made the capacity on demand already; a second one would not survive.
        var capacity = SceneWeightManager.Instance!;
        capacity.weightItemConfig = item;
        capacity.Init();
        return capacity;
    }

    /// <summary>
    /// Makes a part and hands it to the placer as the current preview, taking the place of an
    /// earlier one. The type matters in the placing tests, where a roof and a shelf give different
    /// reasons for a refusal.
    /// </summary>
    protected BuildingPart Preview(string type = "Shelf")
    {
        var part = new GameObject("Preview").AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_Type = type;
        placer.SetCurrentPreview(part);
        return part;
    }
}

public class InteractButtonStatesTests : ActButtonFixture
{
    [Fact]
    public void Play_mode_state_follows_what_is_in_reach()
    {
        Begin();
        Assert.Equal(State.PlayerBase, states.currentState);
        var flask = Target<Carriable>("Flask");
        See(flask);
        Assert.Equal(State.PlayerTake, states.currentState);
        var panel = Target<Interactable>("Panel");
        See(panel);
        Assert.Equal(State.PlayerInteract, states.currentState);
        // The state has no sprite, so the face takes the icon of the ability that was paired with
        // the target.
        Assert.Equal("UseIcon", face.sprite!.name);
        See(Target<Teammate>("Bob"));
        Assert.Equal(State.PlayerTalk, states.currentState);
        See();
        Assert.Equal(State.PlayerBase, states.currentState);
        Assert.False(icon.gameObject.activeSelf);
        Assert.True(dot.enabled);
    }

    [Fact]
    public void A_carriable_the_take_ability_refuses_shows_the_pairs_ability_icon()
    {
        Begin();
        // With a mug already in the hands, Take refuses the flask, and the pair falls to the
        // general ability of lower priority.
        hands.SetItem(Target<Carriable>("Mug"));
        See(Target<Carriable>("Flask"));
        Assert.Equal(State.PlayerInteract, states.currentState);
        Assert.Same(use, states.currentAbility);
        Assert.Equal("UseIcon", face.sprite!.name);
        Assert.True(icon.gameObject.activeSelf);
        Assert.False(dot.enabled);
    }

    [Fact]
    public void A_seat_shows_sit_only_while_the_seat_ability_is_on()
    {
        Begin();
        var seat = Ability<SitdownAbility>(20);
        // Abilities are collected at start: a new communicator sees the seat ability.
        EngineObject.DestroyImmediate(communicator);
        communicator = player.AddComponent<InteractionCommunicator>();
        // The state chooser still points at the destroyed communicator, so it has to be given the
        // new one; the fixture's field is renewed too, because See uses it.
        states.communicator = communicator;
        Runtime.Frames(1);
        var chair = Target<SitdownInterface>("Chair");
        See(chair);
        Assert.Equal(State.PlayerSit, states.currentState);
        // The chair stays in reach and See is not called again, so the change of state shows that
        // abilities are evaluated again without a change of targets.
        seat.SetDisabledState(true);
        Runtime.Frames(1);
        Assert.Equal(State.PlayerInteract, states.currentState);
    }

    [Fact]
    public void A_usable_device_in_the_hands_shows_shoot_whatever_is_in_reach()
    {
        Begin();
        var useItem = Ability<UseItemAbility>(30);
        useItem.playerDeviceInteraction = hands;
        // The communicator is replaced so that it collects the newly added UseItemAbility, whose
        // priority of 30 puts it above the general ability that the panel would otherwise get.
        EngineObject.DestroyImmediate(communicator);
        communicator = player.AddComponent<InteractionCommunicator>();
        states.communicator = communicator;
        Runtime.Frames(1);
        hands.SetItem(Target<DeviceInteractionInterface>("Blaster"));
        See(Target<Interactable>("Panel"));
        Assert.Equal(State.PlayerShoot, states.currentState);
    }

    public enum EditCase { Editable, OnlyDestroyable, Neither, NoPreviewTeammate, NoPreviewShowcase, NoPreview }

    [Theory]
    [InlineData(EditCase.Editable, State.EditorSelect)]
    [InlineData(EditCase.OnlyDestroyable, State.EditorRemove)]
    [InlineData(EditCase.Neither, State.EditorBase)]
    [InlineData(EditCase.NoPreviewTeammate, State.PlayerTalk)]
    [InlineData(EditCase.NoPreviewShowcase, State.ShowcaseSelect)]
    [InlineData(EditCase.NoPreview, State.EditorBase)]
    public void Edit_selection_by_preview_and_target(EditCase c, State expected)
    {
        Begin();
        menu.SetMode(BuildingMenu.Mode.EditSelect);
        // Only the first three cases have a preview, and exactly one or neither of its two
        // permissions is set. The others leave the placer empty, so that the target in reach
        // decides, or the base state when there is none.
        if (c is EditCase.Editable or EditCase.OnlyDestroyable or EditCase.Neither)
        {
            var rules = Condition<BuildingBasicsCondition>(Preview());
            rules.m_CanEditing = c == EditCase.Editable;
            rules.m_CanDestroying = c == EditCase.OnlyDestroyable;
        }
        IInteractable[] seen = c switch
        {
            EditCase.NoPreviewTeammate => new IInteractable[] { Target<Teammate>("Bob") },
            EditCase.NoPreviewShowcase => new IInteractable[] { Target<Showcase>("Case") },
            _ => Array.Empty<IInteractable>(),
        };
        See(seen);
        Assert.Equal(expected, states.currentState);
    }

    public enum PlaceCase { Free, InSocket, RoofNeedsSocket, ShelfNeedsSocket, ShortWithUpgrade, ShortNoUpgrade, TutorialForbids, NoPreview }

    /// <summary>
    /// Columns are the case, the state and the reason key. An empty reason goes with the allowed
    /// states, but also with two refusals: a last capacity level without room, and a tutorial's
    /// ban.
    /// </summary>
    [Theory]
    [InlineData(PlaceCase.Free, State.EditorPlace, "")]
    [InlineData(PlaceCase.InSocket, State.EditorSlot, "")]
    [InlineData(PlaceCase.RoofNeedsSocket, State.EditorForbid, "ui/roof_needs_support")]
    [InlineData(PlaceCase.ShelfNeedsSocket, State.EditorForbid, "ui/warning_build_error_4")]
    [InlineData(PlaceCase.ShortWithUpgrade, State.EditorPlace, "")]
    [InlineData(PlaceCase.ShortNoUpgrade, State.EditorForbid, "")]
    [InlineData(PlaceCase.TutorialForbids, State.EditorForbid, "")]
    [InlineData(PlaceCase.NoPreview, State.EditorForbid, "ui/build_reason_no_part")]
    public void Place_modes_by_the_placing_checks(PlaceCase c, State expected, string action)
    {
        Begin();
        // Short of room: a capacity of 0 with or without a further level on sale.
        int[] levels = c switch { PlaceCase.ShortWithUpgrade => new[] { 0, 10 }, PlaceCase.ShortNoUpgrade => new[] { 0 }, _ => new[] { 100 } };
        Capacity(levels);
        menu.SetMode(BuildingMenu.Mode.Place);
        if (c != PlaceCase.NoPreview)
        {
            var part = Preview(c == PlaceCase.RoofNeedsSocket ? "Roof" : "Shelf");
            // A weight of 1 fits into 100 but not into 0. With levels 0 and 10 a further level can
            // still be bought, so the state remains EditorPlace; with 0 alone it becomes
            // EditorForbid.
            part.m_GeneralSettings.m_SceneWeight = 1;
            if (c is PlaceCase.RoofNeedsSocket or PlaceCase.ShelfNeedsSocket)
            {
                // Roof and shelf get the same refusal text, yet only the roof is expected to
                // report it; the shelf must show the general socket message. This proves that the
                // reason depends on the part's type.
                PartConditions.Refuse(part.gameObject, "ui/roof_needs_support");
                Condition<BuildingBasicsCondition>(part).m_RequireSocket = true;
            }
            if (c == PlaceCase.InSocket) RotationsLayoutTests.SnapPreview(placer, new GameObject("Socket").AddComponent<Trellmark.Features.Runtime.Buildings.Socket.BuildingSocket>());
        }
        // The ban is registered before the frame runs, so the state read below already takes it
        // into account.
        if (c == PlaceCase.TutorialForbids) PermisionsManager.Instance!.AddForbidder("PlaceBuildingPart", this);
        Runtime.Frames(1);
        Assert.Equal(expected, states.currentState);
        Assert.Equal(action, states.currentAction);
    }

    /// <summary>
    /// The state is EditorBase for both targets, so the icon cannot be derived from the state
    /// alone: a plain target leaves it hidden, a door shows it and turns the dot off.
    /// </summary>
    [Theory]
    [InlineData(BuildingMenu.Mode.Destroy)]
    [InlineData(BuildingMenu.Mode.Inventory)]
    public void Destroy_and_inventory_give_the_base_look_with_the_icon_only_for_a_door(BuildingMenu.Mode mode)
    {
        Begin();
        menu.SetMode(mode);
        See(Target<Interactable>("Panel"));
        Assert.Equal(State.EditorBase, states.currentState);
        Assert.False(icon.gameObject.activeSelf);
        See(Target<Door>("Door"));
        Assert.Equal(State.EditorBase, states.currentState);
        Assert.True(icon.gameObject.activeSelf);
        Assert.False(dot.enabled);
    }

    [Fact]
    public void Team_and_fast_build_modes()
    {
        Begin();
        menu.SetMode(BuildingMenu.Mode.Assistants);
        See(Target<Teammate>("Bob"));
        Assert.Equal(State.AssistantsTalk, states.currentState);
        See(Target<Interactable>("Panel"));
        Assert.Equal(State.Assistants, states.currentState);
        // Assistants has no sprite of its own, so the face falls back to the ability's icon just
        // as in PlayerInteract.
        Assert.Equal("UseIcon", face.sprite!.name);
        menu.SetMode(BuildingMenu.Mode.FastBuild);
        See();
        // Without a preview, fast build looks like ordinary play; the state changes only once the
        // placer has a part.
        Assert.Equal(State.PlayerBase, states.currentState);
        Assert.False(icon.gameObject.activeSelf);
        Preview();
        Runtime.Frames(1);
        Assert.Equal(State.FastBuild, states.currentState);
    }

    [Fact]
    public void The_icon_takes_the_states_dot_image_and_an_interactable_without_icons_falls_back_to_the_default()
    {
        Begin();
        // Only the small icon takes this image; the face keeps the sprite registered for the
        // state, as the next two checks show.
        states.dotStateImages.Add(State.PlayerTake, new Sprite { name = "HandSign" });
        See(Target<Carriable>("Flask"));
        Assert.Equal("PlayerTake", face.sprite!.name);
        Assert.Equal("HandSign", icon.sprite!.name);
        // With the ability's icon gone, the panel has none either, so face and icon both end at
        // the default.
        use._abilityIcon = null;
        See(Target<Interactable>("Panel"));
        Assert.Equal("DefaultIcon", face.sprite!.name);
        Assert.Equal("DefaultIcon", icon.sprite!.name);
        var glowing = Target<Interactable>("Glowing");
        // The ability's icon is still null here, so this shows the target's own icon winning over
        // the default, not over an ability's icon.
        glowing._interactionIcon = new Sprite { name = "PanelIcon" };
        See(glowing);
        Assert.Equal("PanelIcon", face.sprite!.name);
    }

    [Fact]
    public void A_state_without_a_sprite_warns_once_and_keeps_the_last_look()
    {
        Begin();
        states.stateImages.Remove(State.PlayerTake);
        // Capture begins before the first change, so a warning raised at any point of the test is
        // counted.
        var log = CaptureLog();
        // The panel comes first to give the button a known look, which must then survive the state
        // that has no sprite.
        See(Target<Interactable>("Panel"));
        See(Target<Carriable>("Flask"));
        // The flask stays in reach for these frames, so a warning written on every update would
        // make the Single check below fail.
        Runtime.Frames(5);
        Assert.Equal(State.PlayerInteract, states.currentState);
        Assert.Equal("UseIcon", face.sprite!.name);
        Assert.Single(log, e => e.Message.Contains("PlayerTake"));
        // Shows that the missing sprite does not lock the button: the next state that has one is
        // taken normally.
        See();
        Assert.Equal(State.PlayerBase, states.currentState);
    }
}
