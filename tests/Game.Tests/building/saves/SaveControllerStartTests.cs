/*
 * Covers what SaveController does at start: choosing the first scene, seeding the checkpoint,
 * reading the slots and settling the frame time. Each test prepares preferences or files before
 * SaveWorld.Build, because the start acts on what it finds there. It then compares the live parts,
 * the stored values and the log with that setup. The settle test is different: it calls SettleStep
 * with chosen times, so no real frame affects the sums.
 */
using _Game.Scripts.SaveSystem;
using Engine;
using TestSupport;

namespace Game.Tests.building.saves;

public class SaveControllerStartTests : GameFixture
{
    /// <summary>
    /// Attribute arguments must be constants, so this only marks the rows that want an autosave.
    /// The test swaps it for a real seven-part record.
    /// </summary>
    const string Autosave7 = "autosave";

    [Theory]
    [InlineData(null, null, false, 3)]          // first start: the tutorial preset
    [InlineData(1, null, false, 5)]             // no autosave: the default preset
    [InlineData(1, Autosave7, false, 7)]        // the autosave
    [InlineData(1, Autosave7, true, 5)]         // the tutorial runs: the autosave is ignored
    [InlineData(1, "damaged", false, 5)]        // a damaged autosave: the default preset, the text kept aside
    [InlineData(0, Autosave7, false, 3)]        // the tutorial not done yet
    public void The_first_scene_follows_the_tutorial_flag_and_the_autosave(int? tutorialDone, string? autosave, bool skipAutosave, int parts)
    {
        // A null leaves the key unset, which is a different case from a stored 0, although both
        // lead to the tutorial preset.
        if (tutorialDone is { } t) Prefs.SetInt("IsTutorialDone", t);
        if (autosave == Autosave7) Prefs.SetString("LastLoginData", SaveWorld.Scene(7));
        if (autosave == "damaged") Prefs.SetString("LastLoginData", "{\"Data\":[{\"m_Identifier\":");
        var log = CaptureLog();
        var world = SaveWorld.Build(skipAutosave: skipAutosave);
        Runtime.Frame();
        Assert.Equal(parts, world.LiveParts().Count);
        Assert.Contains(log, l => l.Message == $"<b>Trellmark</b> Loaded {parts} Building Parts.");
        // The flag ends at 1 in every row, also where it was missing or 0, so the tutorial preset
        // is loaded only once.
        Assert.Equal(1, Prefs.GetInt("IsTutorialDone"));
        Assert.True(Prefs.HasKey("CheckpointSaveKey"));
        // Of the six rows only the third meets these conditions. The damaged autosave must not log
        // the message either.
        Assert.Equal(autosave == Autosave7 && !skipAutosave && tutorialDone == 1, log.Any(l => l.Message.StartsWith("Loading save data ")));
        if (autosave == "damaged")
        {
            var aside = Assert.Single(Directory.GetFiles(DataDir, "LastLoginData.damaged*"));
            // The text is kept exactly as it was, cut off in the middle, so nothing of the
            // player's data is lost by falling back.
            Assert.Equal("{\"Data\":[{\"m_Identifier\":", File.ReadAllText(aside));
        }
    }

    [Fact]
    public void The_checkpoint_is_seeded_from_the_default_preset_only_when_absent()
    {
        var world = SaveWorld.Build();
        Assert.Equal(world.Saves.sceneCast!.Default!.sceneData, Prefs.GetString("CheckpointSaveKey"));
        Runtime.Shutdown();
        Runtime.Initialize(new EngineOptions { ProductName = TestProduct.Name, SourceTreeMarker = TestProduct.SourceTreeMarker, Headless = true, FixedFrameSeconds = 1.0 / 60, DataDir = DataDir, RunLoadHooks = false });
        // The value is set after the restart and before Build, so it is what the new start finds.
        // It is no valid record, which shows that the mere presence of the key prevents seeding.
        Prefs.SetString("CheckpointSaveKey", "mine");
        SaveWorld.Build();
        Assert.Equal("mine", Prefs.GetString("CheckpointSaveKey"));
    }

    [Fact]
    public void Slots_are_read_in_the_background_a_damaged_one_is_listed_as_damaged_and_left_byte_for_byte()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "QuaboSaves_1.txt"), SaveRecordJson.Write(new() { SaveName = "Lab1" }, true));
        var garbage = new byte[] { 0x47, 0x61, 0x72, 0x00, 0xFF, 0x7B };
        File.WriteAllBytes(Path.Combine(DataDir, "QuaboSaves_2.txt"), garbage);
        File.WriteAllText(Path.Combine(DataDir, "QuaboSaves_3.txt"), SaveRecordJson.Write(new() { SaveName = "Lab3" }, true));
        // A temporary file like this is what an interrupted save leaves behind. The start removes
        // it and does not list it as slot 4.
        File.WriteAllText(Path.Combine(DataDir, "QuaboSaves_4.txt.tmp"), "{half");
        var log = CaptureLog();
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        SaveWorld.RunUntil(() => !world.Saves.IsReadingSlots);
        // A damaged slot gets an empty name, so IsSaveDamaged is needed to tell why the name is
        // missing.
        Assert.Equal(("Lab1", "", "Lab3"), (world.Saves.GetSaveFileNameById(1), world.Saves.GetSaveFileNameById(2), world.Saves.GetSaveFileNameById(3)));
        Assert.True(world.Saves.IsSaveDamaged(2));
        Assert.False(world.Saves.IsSaveDamaged(1));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.StartsWith("Error loading save 2: "));
        Assert.Equal(garbage, File.ReadAllBytes(Path.Combine(DataDir, "QuaboSaves_2.txt")));
        Assert.False(File.Exists(Path.Combine(DataDir, "QuaboSaves_4.txt.tmp")));

        // Loading the damaged slot fails the same way and leaves nothing open.
        world.Saves.LoadSaveFile(2);
        Runtime.Frame();
        Assert.False(SaveController.IsLoading);
        Assert.Equal(garbage, File.ReadAllBytes(Path.Combine(DataDir, "QuaboSaves_2.txt")));
    }

    [Fact]
    public void The_settle_phase_holds_at_least_its_minimum_and_ends_at_its_maximum_restoring_the_frame_cap()
    {
        Prefs.SetInt("IsTutorialDone", 1);
        // The cap is read before Build, because the start lowers it to the fixed step for as long
        // as the settling lasts.
        float cap = Time.maximumDeltaTime;
        var saves = SaveWorld.Build().Saves;
        Assert.Equal(Time.fixedDeltaTime, Time.maximumDeltaTime);

        // Smooth from the start: still not before 0.4 s.
        for (int i = 0; i < 19; i++) saves.SettleStep(0.02f);
        Assert.True(saves.IsSettling);
        saves.SettleStep(0.02f);
        Assert.False(saves.IsSettling);
        Assert.Equal(cap, Time.maximumDeltaTime);

        // Never smooth: over at 2.5 s, each rough frame counting at most 0.2 s.
        saves.BeginStartupSettle();
        // Each 1 s frame counts as 0.2 s, so twelve make 2.4 s and the phase still runs. The
        // thirteenth passes 2.5 s.
        for (int i = 0; i < 12; i++) saves.SettleStep(1f);
        Assert.True(saves.IsSettling);
        saves.SettleStep(1f);
        Assert.False(saves.IsSettling);

        // A rough frame resets the smooth time.
        saves.BeginStartupSettle();
        for (int i = 0; i < 25; i++) saves.SettleStep(0.02f);
        Assert.False(saves.IsSettling);
        saves.BeginStartupSettle();
        for (int i = 0; i < 9; i++) saves.SettleStep(0.02f);
        // The total reaches 0.46 s, beyond the minimum, yet the phase goes on: the rough frame set
        // the smooth time back to zero, and only 0.18 s has built up since.
        saves.SettleStep(0.1f);
        for (int i = 0; i < 9; i++) saves.SettleStep(0.02f);
        Assert.True(saves.IsSettling);
    }
}
