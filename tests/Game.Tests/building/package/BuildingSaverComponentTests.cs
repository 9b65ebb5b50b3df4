/*
 * Checks that a pause of the application writes the placed building parts to a save file, that
 * startup clears the leftover of an interrupted write, and that a save is ignored while a load
 * runs. Build creates the world and a saver aimed at a file in the fixture's data directory; the
 * tests then drive it with pause notices or ForceLoad and look at the file and the events. File
 * name cleaning is checked on its own, without a world.
 */
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Game.Tests.building.saves;
using TestSupport;
using Trellmark.Features.Runtime.Buildings.Manager.Saver;

namespace Game.Tests.building.package;

public class BuildingSaverComponentTests : GameFixture
{
    (SaveWorld World, BuildingSaver Saver, string Path) Build()
    {
        using var _ = MainThread.Use();
        Directory.CreateDirectory(DataDir);
        var world = SaveWorld.Build(init: false);
        var saver = new GameObject("SaveController").AddComponent<BuildingSaver>();
        // Both settings must be in place before the frame below, in which the saver starts up;
        // otherwise it could begin with a load of its own.
        saver.m_LoadBuildingAtStart = false;
        saver.CustomPath = System.IO.Path.Combine(DataDir, "data_Lab_save.txt");
        Runtime.Frame();
        return (world, saver, saver.CustomPath);
    }

    [Fact]
    public void A_pause_writes_the_placed_parts_but_not_a_preview_and_no_other_field()
    {
        using var _ = MainThread.Use();
        var (world, saver, path) = Build();
        world.Place("wall", new Vector3(1, 0, 4));
        world.Place("wall", new Vector3(3, 0, 4));
        // Two placed parts and one preview make the expected count 2, not 3.
        world.Place("crate", new Vector3(5, 0, 4)).m_State = BuildingPart.StateType.PREVIEW;
        BuildingPart[]? written = null;
        saver.OnEndingSaveEvent.AddListener(p => written = p);
        Runtime.NotifyPause(true);

        var record = SaveRecordJson.Read(File.ReadAllText(path));
        Assert.Equal(["wall", "wall"], record.Data.Select(d => d.m_Identifier));
        Assert.Equal(2, written!.Length);
        Assert.Equal("", record.SaveName);
        Assert.Empty(record.Icon);
        Assert.DoesNotContain('\n', File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));

        // With no parts left registered, the next pause removes the file instead of writing an
        // empty list.
        foreach (var p in world.LiveParts()) world.Manager.UnregisterBuildingPart(p);
        Runtime.NotifyPause(true);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Start_removes_the_temporary_file_of_a_killed_write_and_keeps_the_file()
    {
        using var _ = MainThread.Use();
        Directory.CreateDirectory(DataDir);
        var file = System.IO.Path.Combine(DataDir, "data_Lab_save.txt");
        File.WriteAllText(file, "whole");
        // Both files must exist before Build runs, because the clean-up happens while the saver
        // starts.
        File.WriteAllText(file + ".tmp", "ha");
        var log = CaptureLog();
        Build();
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Equal("whole", File.ReadAllText(file));
        Assert.Contains(log, l => l.Message.Contains("data_Lab_save.txt.tmp"));
    }

    [Fact]
    public void The_file_reads_back_and_a_save_during_the_load_does_nothing()
    {
        using var _ = MainThread.Use();
        var (world, saver, path) = Build();
        File.WriteAllText(path, SaveWorld.Scene(3));
        var before = File.ReadAllText(path);
        int ended = 0;
        bool loadingSeen = false;
        saver.OnStartLoadingEvent.AddListener(() =>
        {
            loadingSeen = saver.m_IsLoading;
            // The pause arrives inside the load's own start event, when the world is still empty.
            // A save then would remove the file, as a pause without parts does, so the unchanged
            // text below proves it was skipped.
            Runtime.NotifyPause(true);
        });
        saver.OnEndingLoadingEvent.AddListener((parts, ms) => ended = parts.Length);
        saver.ForceLoad();
        SaveWorld.RunUntil(() => saver.IsLoaded);
        Assert.True(loadingSeen);
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal(3, ended);
        Assert.False(saver.m_IsLoading);
        Assert.Equal(3, world.LiveParts().Count);
    }

    [Theory]
    [InlineData("Laboratory", "Laboratory")]
    [InlineData("Test Hall 2", "TestHall2")]
    [InlineData("../../etc/x", "etcx")]
    [InlineData("a\\b:c*_-d", "abc_-d")]
    [InlineData("Лаборатория 1", "Лаборатория1")]
    public void The_file_name_keeps_only_letters_digits_underscore_and_dash(string scene, string expected) =>
        Assert.Equal(expected, BuildingSaver.SafeName(scene));
}
