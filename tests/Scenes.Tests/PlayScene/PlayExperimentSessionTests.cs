/*
 * Drives a building experiment from the placed zone to the closing dialog, and through the ways it
 * can be bought out, interrupted or reset. Most tests replay one script up to ZonePlaced, where
 * three ghosts wait, or FirstGhostBuilt, where one of them has become a crate. They then act on
 * the controller, the menu or the building manager directly and run a few frames for the effects
 * to show. The last test needs no script and asks only where a zone may be placed.
 */
using Engine;
using Engine.UI;
using Keldra.Core;
using Keldra.Currencies;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>"Crate stack" as a player runs it: the HUD's button, the list, the zone put down with E, the ghosts.</summary>
public class PlayExperimentSessionTests : ScenesFixture
{
    const string Script = "play-experiment-session.txt";
    /// <summary>
    /// Script frames, to be kept in step with the script file. The ghosts are built about 20 frames
    /// apart, which is why the first test looks for the second crate at FirstGhostBuilt + 20.
    /// </summary>
    const int ZonePlaced = 242, FirstGhostBuilt = 262, LastGhostBuilt = 302;

    static ActiveExperimentController Run => ActiveExperimentController.Instance!;

    static string StepText => GameObject.Find("ExperimentStepText")!.GetComponent<Text>()!.text;

    /// <summary>
    /// A ghost carries both FastPart and ExperimentPart. Requiring both leaves out a crate just
    /// built, which has only ExperimentPart, and a crate from a finished run, which has only
    /// FastPart.
    /// </summary>
    static List<BuildingPart> Ghosts() => EngineObject.FindObjectsByType<FastPart>()
        .Select(f => f.GetComponent<BuildingPart>()!).Where(p => p != null && p.GetComponent<ExperimentPart>() != null).ToList();

    /// <summary>
    /// The state filter passes over a zone that is still a preview, so null means that none has
    /// been put down or that it is gone.
    /// </summary>
    static ExperimentZone? PlacedZone() => EngineObject.FindObjectsByType<ExperimentZone>()
        .FirstOrDefault(z => z.GetComponent<BuildingPart>()!.m_State == BuildingPart.StateType.PLACED);

    [Fact]
    public void The_zone_goes_down_on_the_floor_its_ghosts_fill_every_slot_and_E_on_each_finishes_the_run()
    {
        var log = CaptureLog();
        int shift = PlaySession.Replay(Script);
        PlaySession.RunTo(ZonePlaced, shift);

        var zone = PlacedZone();
        Assert.NotNull(zone);
        Assert.NotNull(zone!.GetComponent<ExperimentPart>());
        Assert.Same(zone, Run.currentZone);
        var ghosts = Ghosts();
        Assert.Equal(3, ghosts.Count);
        Assert.All(ghosts, g => Assert.Equal("crate", g.m_GeneralSettings.m_Identifier));
        // The zone and its three crates make four steps, so the zone alone reads 1/4 and the first
        // crate brings 2/4.
        Assert.EndsWith("1/4", StepText);
        Assert.Equal(global::BuildingMenu.Mode.FastBuild, global::BuildingMenu.Instance!.CurrentMode);
        var hard = GameObject.Find("InstantBuildHard");
        var reward = GameObject.Find("InstantBuildReward");
        // Which of the two buttons appears is left open; the exclusive or fails on both and on
        // neither.
        Assert.True((hard != null) ^ (reward != null), "exactly one instant-build button shows");
        Assert.Contains(log, l => l.Message == "Start experiment. Clear? False False False");
        // The run's parts are never saved: the autosave written now holds neither zone nor ghost.
        var save = SaveController.Instance!.CreateSaveData("probe", null);
        // Three crate ghosts stand in the scene at this moment, so finding no crate shows that the
        // save skips them, not that they are missing.
        Assert.DoesNotContain(save.Data, d => d.m_Identifier.StartsWith("zone_", StringComparison.Ordinal) || d.m_Identifier == "crate");

        PlaySession.RunTo(FirstGhostBuilt, shift);
        Assert.Equal(2, Ghosts().Count);
        Assert.NotNull(GameObject.Find("Step1")!.GetComponent<ExperimentPart>());
        // Until the run lets go of it, the fast pick must never take the placed crate for a ghost.
        Assert.Null(GameObject.Find("Step1")!.GetComponent<FastPart>());
        Assert.EndsWith("2/4", StepText);
        // Two ghosts still wait, at five crystals each: 2 * 5 = 10.
        Assert.Equal(10, Run.CalculateInstantBuildPrice());

        // The stage counter reaches the zone's step count while a ghost still waits: the line says so already.
        PlaySession.RunTo(FirstGhostBuilt + 20, shift);
        Assert.Single(Ghosts());
        Assert.Equal("Preparations done", StepText);

        PlaySession.RunTo(LastGhostBuilt + 2, shift);
        // Building the last ghost ends the run with no further input: the zone goes, while the
        // crates stay and lose their ExperimentPart.
        Assert.Null(PlacedZone());
        Assert.Empty(Ghosts());
        Assert.Empty(ExperimentPart.Parts);
        foreach (var name in new[] { "Step1", "Step2", "Step3" })
        {
            var part = GameObject.Find(name)!;
            Assert.Null(part.GetComponent<ExperimentPart>());
            // Ordinary again, the fast pick may take it as any crate.
            Assert.NotNull(part.GetComponent<FastPart>());
        }
        Assert.True(GameObject.Find("ExperimentDoneMenu")!.activeInHierarchy);
        // A finished run is stored as a count plus numbered entries that start at 0.
        Assert.Equal(1, Prefs.GetInt("DoneExperimentsNum"));
        Assert.Equal("experiments/crate_stack", Prefs.GetString("DoneExperiments0"));
        Assert.False(Run.haveExperiment);
        var saved = SaveController.Instance!.CreateSaveData("probe", null);
        // The counterpart of the probe save above: the same crates are saved once they are
        // ordinary parts.
        Assert.Equal(3, saved.Data.Count(d => d.m_Identifier == "crate"));
    }

    [Fact]
    public void Crystals_build_every_waiting_ghost_at_five_each_and_the_dialog_follows_two_seconds_later()
    {
        int shift = PlaySession.Replay(Script);
        PlaySession.RunTo(ZonePlaced, shift);
        // Type 1 pays in crystals; the advert tests below use type 0. It has to be set before
        // TryInstantBuild, which takes no argument.
        Run.instantBuildType = 1;
        Assert.Equal(15, Run.CalculateInstantBuildPrice());
        Run.TryInstantBuild();
        Runtime.Frames(1);
        // The wallet starts at 100, and three ghosts at five each cost 15.
        Assert.Equal(85, Wallet.GetWallet(Wallet.CurrencyType.crystals, "Crystals").amount);
        Assert.Empty(Ghosts());
        Assert.Null(PlacedZone());
        // Find may give null for a dialog that has not opened, and the fallback counts that as
        // closed.
        Assert.False(GameObject.Find("ExperimentDoneMenu")?.activeInHierarchy ?? false);
        // With the frame already run this makes 125, about 2.08 s at 60 frames a second, just past
        // the two-second delay.
        Runtime.Frames(124);
        Assert.True(GameObject.Find("ExperimentDoneMenu")!.activeInHierarchy);
        Assert.Equal(3, EngineObject.FindObjectsByType<BuildingPart>().Count(p => p.m_GeneralSettings.m_Identifier == "crate" && p.name.StartsWith("Step", StringComparison.Ordinal)));
    }

    [Fact]
    public void Too_few_crystals_show_the_refusal_and_spend_nothing()
    {
        int shift = PlaySession.Replay(Script);
        PlaySession.RunTo(ZonePlaced, shift);
        var crystals = Wallet.GetWallet(Wallet.CurrencyType.crystals, "Crystals");
        // Leaves 5 of the 100 crystals: enough for one ghost but not for the 15 that all three
        // cost. The purchase is all or nothing, so no single ghost may be built either.
        crystals.Spend(95);
        Run.instantBuildType = 1;
        Run.TryInstantBuild();
        Runtime.Frames(2);
        Assert.Equal(5, crystals.amount);
        Assert.Equal(3, Ghosts().Count);
        Assert.True(GameObject.Find("NotEnoughMoneyCrystals")!.activeInHierarchy);
    }

    [Fact]
    public void The_advert_twin_builds_nothing_when_no_advert_can_be_shown()
    {
        int shift = PlaySession.Replay(Script);
        PlaySession.RunTo(ZonePlaced, shift);
        Run.instantBuildType = 0;
        Run.TryInstantBuild();
        Runtime.Frames(2);
        Assert.Equal(3, Ghosts().Count);
        Assert.Equal(100, Wallet.GetWallet(Wallet.CurrencyType.crystals, "Crystals").amount);
    }

    [Fact]
    public void An_advert_in_skip_mode_builds_everything_shows_the_full_banner_and_the_dialog_two_seconds_later()
    {
        int shift = PlaySession.Replay(Script);
        PlaySession.RunTo(ZonePlaced, shift);
        // Must come before the attempt: with skip mode on, the advert path grants the build, while
        // the same call without it builds nothing, as the test above shows.
        Dovrane.Master.Ads.SetSkipMode(true);
        Run.instantBuildType = 0;
        Run.TryInstantBuild();
        Runtime.Frames(1);
        Assert.Empty(Ghosts());
        Assert.Equal(100, Wallet.GetWallet(Wallet.CurrencyType.crystals, "Crystals").amount);
        Assert.True(GameObject.Find("FullDone")!.activeInHierarchy);
        Assert.False(GameObject.Find("ExperimentDoneMenu")?.activeInHierarchy ?? false);
        Runtime.Frames(124);
        Assert.True(GameObject.Find("ExperimentDoneMenu")!.activeInHierarchy);
    }

    [Fact]
    public void A_load_stops_the_run_with_clear_and_a_new_start_cleans_the_old_run_without_an_interruption()
    {
        int shift = PlaySession.Replay(Script);
        PlaySession.RunTo(FirstGhostBuilt, shift);
        int interrupted = 0;
        void Count(Experiment _) => interrupted++;
        // The event manager is reached statically, so the listener is taken off again at the end
        // of the test.
        EventsManager<GameActions>.AddListener<Experiment>(GameActions.ExperimentInterrupted, Count);
        var database = ExperimentsDatabase.Instance!;
        Run.StartExperiment(database.GetExperiment("experiments/crate_tower")!, false);
        Runtime.Frames(2);
        Assert.Equal(0, interrupted);
        Assert.Empty(Ghosts());
        Assert.Null(PlacedZone());
        // Without clear the crate built so far stays, as an ordinary part.
        Assert.Null(GameObject.Find("Step1")!.GetComponent<ExperimentPart>());
        // The new run has already moved on to its own first step, with its zone selected for
        // placing.
        Assert.Equal("zone_crate_tower", global::BuildingMenu.Instance!.selectedPart?.m_GeneralSettings.m_Identifier);

        // Raising the event alone stands for a load: no save is read, yet the run must stop, and
        // this time the interruption is reported.
        SaveController.Instance!.OnStartLoadingEvent.Invoke();
        Runtime.Frames(2);
        Assert.Equal(1, interrupted);
        Assert.False(Run.haveExperiment);
        EventsManager<GameActions>.RemoveListener<Experiment>(GameActions.ExperimentInterrupted, Count);
    }

    [Fact]
    public void Losing_the_zone_takes_the_ghosts_with_it_frees_the_placed_parts_and_asks_for_the_zone_again()
    {
        int shift = PlaySession.Replay(Script);
        PlaySession.RunTo(FirstGhostBuilt, shift);
        var placed = GameObject.Find("Step1")!.GetComponent<BuildingPart>()!;
        BuildingManager.Instance!.DestroyBuildingPart(PlacedZone()!.GetComponent<BuildingPart>());
        Runtime.Frames(2);

        Assert.Empty(Ghosts());
        Assert.Empty(Run.awaitingParts);
        Assert.Null(Run.currentZone);
        // Losing the zone resets the run without ending it: the step returns to 0 while the
        // experiment stays active, so a new zone can be put down.
        Assert.Equal(0, Run.currStep);
        Assert.True(Run.haveExperiment);
        Assert.Null(placed.GetComponent<ExperimentPart>());
        Assert.True(placed.CheckDestroyCondition());
        Assert.Empty(ExperimentPart.Parts);
        Assert.Contains(SaveController.Instance!.CreateSaveData("probe", null).Data, d => d.m_Identifier == "crate");
        // A further fast build counts nothing.
        int step = Run.currStep;
        Run.HandleFastBuild(placed, placed);
        Assert.Equal(step, Run.currStep);
    }

    [Fact]
    public void Clearing_the_scene_mid_run_leaves_no_ghost_and_the_run_waits_for_a_new_zone()
    {
        int shift = PlaySession.Replay(Script);
        PlaySession.RunTo(FirstGhostBuilt, shift);
        var manager = BuildingManager.Instance!;
        // Loops over a copy, so that destroying parts cannot disturb the enumeration. The null
        // test skips parts already gone with an earlier one, as ghosts go with their zone.
        foreach (var part in manager.RegisteredBuildingParts.ToArray())
            if (part != null) manager.DestroyBuildingPart(part);
        Runtime.Frames(2);
        Assert.Empty(Ghosts());
        Assert.Empty(Run.awaitingParts);
        Assert.Null(Run.currentZone);
        Assert.Equal(0, Run.currStep);
        Assert.Empty(ExperimentPart.Parts);
    }

    [Fact]
    public void Leaving_fast_build_mid_run_returns_to_it_and_asks_whether_to_stop()
    {
        int shift = PlaySession.Replay(Script);
        PlaySession.RunTo(ZonePlaced, shift);
        var menu = global::BuildingMenu.Instance!;
        menu.SelectEditingMode();
        Runtime.Frames(1);
        // The request to leave only opens the question; until it is answered the menu stays in
        // fast build and the run goes on.
        Assert.Equal(global::BuildingMenu.Mode.FastBuild, menu.CurrentMode);
        var confirm = GameObject.Find("ConfirmExperimentMenu")!;
        Assert.True(confirm.activeInHierarchy);
        Assert.True(Run.haveExperiment);
        GameObject.Find("ConfirmNo")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(Run.haveExperiment);
        Assert.Equal(3, Ghosts().Count);
        // "No" left the run untouched, so the request must be made again before "Yes" can end it.
        menu.SelectEditingMode();
        GameObject.Find("ConfirmYes")!.GetComponent<Button>()!.onClick.Invoke();
        Runtime.Frames(2);
        Assert.False(Run.haveExperiment);
        Assert.Empty(Ghosts());
        Assert.Null(PlacedZone());
    }

    [Theory]
    [InlineData("floor", true)]
    [InlineData("table", false)]
    [InlineData("foundation", false)]
    public void The_zone_goes_down_on_the_bare_floor_only(string under, bool placeable)
    {
        Screen.SetSize(1280, 720);
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        var manager = BuildingManager.Instance!;
        var spot = new System.Numerics.Vector3(2.25f, 0f, 4.5f);
        float height = 0f;
        if (under != "floor")
        {
            var support = manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier(under), spot, System.Numerics.Vector3.Zero, System.Numerics.Vector3.One)!;
            Runtime.Frames(2);
            // The zone is set on the support's highest collider point, so that a refusal comes
            // from what lies beneath it and not from being sunk into the support.
            height = support.Colliders.Max(c => c.bounds.max.Y);
        }
        var template = manager.GetBuildingPartByIdentifier("zone_crate_stack")!;
        var zone = EngineObject.Instantiate(template.gameObject, spot + new System.Numerics.Vector3(0f, height, 0f), System.Numerics.Quaternion.Identity).GetComponent<BuildingPart>()!;
        zone.ChangeState(BuildingPart.StateType.PREVIEW);
        Runtime.Frames(2);
        Assert.Equal(placeable, zone.TryGetCollisonCondition!.CheckPlacingCondition(out _));
    }
}
