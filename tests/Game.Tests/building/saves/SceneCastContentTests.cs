/*
 * Checks the preset scenes that ship with the game against the content folders: each record must
 * parse, keep its layout rules, have a title in both languages and have a usable picture. Each
 * test loads the SceneCast asset for itself, and Text looks titles up in the localization files.
 * The last test needs no shipped content and covers filling a preset's scene from the clipboard.
 */
using _Game.Scripts.SaveSystem;
using Engine;
using Newtonsoft.Json.Linq;
using TestSupport;

namespace Game.Tests.building.saves;

public class SceneCastContentTests : GameFixture
{
    /// <summary>
    /// Takes the first property with this name at any depth of the language file. An absent key
    /// gives an empty string, which the title checks treat as a failure, while a missing language
    /// file throws.
    /// </summary>
    static string Text(string language, string key) =>
        JObject.Parse(File.ReadAllText(Path.Combine(AppPaths.ContentPath, "Localization", language + ".json")))
            .Descendants().OfType<JProperty>().FirstOrDefault(p => p.Name == key)?.Value.ToString() ?? "";

    [Fact]
    public void Every_preset_fits_the_starting_capacity_leaves_the_walkway_and_the_origin_free_and_has_titles()
    {
        var cast = Resources.Load<SceneCast>(SceneCast.ResourcePath)!;
        Assert.NotNull(cast.Default);
        Assert.NotNull(cast.Tutorial);
        Assert.True(cast.SceneCopyData.Count(p => !p.hideFromMenu) >= 4);
        foreach (var preset in cast.SceneCopyData)
        {
            var record = SaveRecordJson.Read(preset.sceneData);
            Assert.InRange(record.Data.Count, 1, 40);
            Assert.Equal((0f, -10f), (record.PlayerPosition.x, record.PlayerPosition.z));
            foreach (var part in record.Data)
            {
                // The strip is open at its edges: a part at x = 1.5 passes, while one at x = 1.4
                // and z = 4 fails. Only the part's position is tested, not its extent.
                bool onWalkway = MathF.Abs(part.m_Position.X) < 1.5f && part.m_Position.Z is > -10.5f and < 5f;
                Assert.False(onWalkway, preset.localizationKey + ": " + part.m_Identifier + " at " + part.m_Position);
            }
            Assert.NotEqual("", Text("English", preset.localizationKey));
            Assert.NotEqual("", Text("Russian", preset.localizationKey));
        }
    }

    [Fact]
    public void The_menu_presets_pictures_are_acceptable_thumbnails()
    {
        var cast = Resources.Load<SceneCast>(SceneCast.ResourcePath)!;
        var withPictures = cast.SceneCopyData.Where(p => p.sceneSpriteFile != "").ToList();
        // Without a minimum the loop below would pass on an empty list, should the presets lose
        // their picture names.
        Assert.True(withPictures.Count >= 3);
        foreach (var preset in withPictures)
            Assert.True(ThumbnailCheck.IsAcceptable(File.ReadAllBytes(Path.Combine(AppPaths.ResourcesPath, SceneCast.PictureFolder, preset.sceneSpriteFile))));
    }

    [Fact]
    public void Every_preset_has_a_picture_so_the_menu_shows_no_empty_box()
    {
        var cast = Resources.Load<SceneCast>(SceneCast.ResourcePath)!;
        foreach (var preset in cast.SceneCopyData)
        {
            Assert.NotEqual("", preset.sceneSpriteFile);
            Assert.True(File.Exists(Path.Combine(AppPaths.ResourcesPath, SceneCast.PictureFolder, preset.sceneSpriteFile)), preset.sceneSpriteFile);
        }
    }

    [Fact]
    public void A_preset_takes_its_scene_record_from_the_clipboard()
    {
        var record = SaveWorld.Scene(2);
        var preset = new SceneCastData { sceneData = "old" };
        Application.clipboard = record;

        preset.GetFromBuffer();

        Assert.Equal(record, preset.sceneData);
        Assert.Equal(2, SaveRecordJson.Read(preset.sceneData).Data.Count);
    }
}
