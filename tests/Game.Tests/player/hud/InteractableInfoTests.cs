/*
 * Checks the two texts beside the main button: what the action does, and the name of its target.
 * Labels fills the language table, builds the fixture's scene through Begin and attaches
 * InteractableInfo to the same HUD object as the state chooser. The tests then change targets,
 * mode or preview and read the texts after a frame. The action text comes from a refusal reason, a
 * state description, the ability's action or the door's word, depending on the state, while the
 * name comes from the target or from the previewed part.
 */
using Engine;
using Engine.Localization;
using Engine.UI;
using Keldra.Interactions;
using State = InteractButtonStates.State;

namespace Game.Tests.player.hud;

public class InteractableInfoTests : ActButtonFixture
{
    InteractableInfo info = null!;
    Text action = null!, label = null!;

    void Labels()
    {
        // The package is static, so terms from an earlier test could linger; it is cleared before
        // the language and its terms are added.
        LocalizationPackage.Clear();
        LocalizationPackage.AddLanguage(new LanguageData { name = "English", code = "en", order = 0 });
        LocalizationPackage.AddTerm("English", "hud/state_take", "Take");
        LocalizationPackage.AddTerm("English", "hud/state_forbid", "Can't place here");
        LocalizationPackage.AddTerm("English", "ui/warning_build_error_4", "Needs a socket");
        LocalizationPackage.AddTerm("English", "teammates/bob", "Bob the Builder");
        LocalizationPackage.AddTerm("English", "abilities/use", "Use");
        LocalizationPackage.AddTerm("English", "items/flask", "Flask");
        LocalizationPackage.AddTerm("English", InteractableInfo.DoorOpenKey, "Open");
        Begin();
        action = new GameObject("ActionLabel").AddComponent<Text>();
        label = new GameObject("NameLabel").AddComponent<Text>();
        info = states.gameObject.AddComponent<InteractableInfo>();
        info.lblActionInfo = action;
        info.lblInfo = label;
        info.communicator = communicator;
        info.interactButtonState = states;
        // Only these two states have a description. That lets the other tests see what the label
        // shows without one, such as the ability's action or an empty text.
        info.statesDescriptions.Add(State.PlayerTake, "hud/state_take");
        info.statesDescriptions.Add(State.EditorForbid, "hud/state_forbid");
        use._actionName = "abilities/use";
    }

    [Fact]
    public void A_carriable_reads_the_take_description_and_its_translated_name()
    {
        Labels();
        var flask = Target<Carriable>("Flask");
        flask.interactableName = "items/flask";
        See(flask);
        // The text comes from the state's description, not from the take ability, which has not
        // been given an action name here.
        Assert.Equal("Take", action.text);
        Assert.Equal("Flask", label.text);
        Assert.Equal(info.defaultColor, action.color);
    }

    [Fact]
    public void A_plain_target_reads_the_abilitys_action_a_name_without_translation_stays_itself_and_nothing_clears_both()
    {
        Labels();
        var panel = Target<Interactable>("LightsPanel");
        See(panel);
        Assert.Equal(State.PlayerInteract, states.currentState);
        Assert.Equal("Use", action.text);
        // The object's name has no entry in the language table, so it must appear unchanged and
        // not as an empty text.
        Assert.Equal("LightsPanel", label.text);
        // The panel is still in reach, but no ability is left to act on it, so the action text
        // must go empty by itself.
        use.enabled = false;
        Runtime.Frames(1);
        Assert.Equal("", action.text);
        See();
        Assert.Equal("", action.text);
        Assert.Equal("", label.text);
    }

    [Fact]
    public void A_teammate_shows_its_translated_name_rather_than_its_interface_name()
    {
        Labels();
        var bob = Target<Teammate>("Teammate1");
        // The object is called Teammate1, so the expected name can only come from nameLoc and its
        // translation.
        bob.nameLoc = "teammates/bob";
        See(bob);
        Assert.Equal("Bob the Builder", label.text);
    }

    [Fact]
    public void A_refusal_shows_in_the_disabled_colour_and_without_one_the_state_description()
    {
        Labels();
        menu.SetMode(BuildingMenu.Mode.Place);
        var part = Preview("Shelf");
        PartConditions.Refuse(part.gameObject, "ui/warning_build_error_4");
        PartConditions.Basics(part.gameObject).m_RequireSocket = true;
        Runtime.Frames(1);
        // Checks the state chooser first, so that a failure there is not mistaken for one in the
        // label.
        Assert.Equal((State.EditorForbid, "ui/warning_build_error_4"), (states.currentState, states.currentAction));
        Assert.Equal("Needs a socket", action.text);
        Assert.Equal(info.disabledColor, action.color);
        // Refused for want of room at the last capacity level: no reason to show.
        Capacity(0);
        // A new preview replaces the refused one, so neither the socket rule nor its reason
        // carries over. A weight of 1 against a capacity of 0 still forbids placing, but gives no
        // reason, and the label falls back to the description in the default colour.
        Preview("Shelf").m_GeneralSettings.m_SceneWeight = 1;
        Runtime.Frames(1);
        Assert.Equal(State.EditorForbid, states.currentState);
        Assert.Equal("Can't place here", action.text);
        Assert.Equal(info.defaultColor, action.color);
    }

    [Fact]
    public void A_door_in_the_base_editor_look_reads_the_open_word_in_the_players_language()
    {
        Labels();
        // Destroy mode leads to the EditorBase state, which has no description here, so the word
        // can only come from the target being a door; the panel in the same mode leaves the text
        // empty.
        menu.SetMode(BuildingMenu.Mode.Destroy);
        See(Target<Door>("Door"));
        Assert.Equal("Open", action.text);
        See(Target<Interactable>("Panel"));
        Assert.Equal("", action.text);
    }

    [Fact]
    public void Without_an_act_entry_an_info_ability_that_needs_no_target_names_the_part()
    {
        Labels();
        var build = Ability<BuildAbility>(0, "Info");
        EngineObject.DestroyImmediate(communicator);
        communicator = player.AddComponent<InteractionCommunicator>();
        // Both the state chooser and the labels hold a reference to the communicator, so both must
        // receive the replacement that has collected the build ability.
        states.communicator = info.communicator = communicator;
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, false);
        // No target is ever handed in, so the name shown has to come from the preview's object.
        Preview().gameObject.name = "Shelf Preview";
        Runtime.Frames(2);
        Assert.Equal("Shelf Preview", label.text);
        _ = build;
    }

    [Fact]
    public void Info_logs_the_act_ability_and_its_target()
    {
        Labels();
        See(Target<Interactable>("Panel"));
        // Capture starts after the target is set, so the entries found below come from the call to
        // Info, which logs at error level.
        var log = CaptureLog();
        info.Info();
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.StartsWith("Ability: "));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.StartsWith("Interface: ") && e.Message.Contains("Panel"));
    }
}
