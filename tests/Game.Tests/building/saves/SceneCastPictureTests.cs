/*
 * Gives the runtime a small content folder built in the constructor, then has
 * SceneCast.LoadPictures load one good picture next to one that fails in a particular way. Each
 * case expects a single error that names the file, no sprite for the bad entry, and a sprite for
 * the good one.
 */
using Engine;

namespace Game.Tests.building.saves;

/// <summary>Preset pictures read from a content folder of the test's own, with one picture per way to fail.</summary>
public class SceneCastPictureTests : GameFixture
{
    readonly string pictures;

    public SceneCastPictureTests()
    {
        // The shipped path has to be worked out before Runtime.Initialize below, which is given
        // the test's own folder as its content.
        var shipped = Path.Combine(AppPaths.ResourcesPath, SceneCast.PictureFolder, "cafe.png");
        var content = Path.Combine(DataDir, "content-copy");
        pictures = Path.Combine(content, "Resources", SceneCast.PictureFolder);
        Directory.CreateDirectory(pictures);
        var good = File.ReadAllBytes(shipped);
        File.Copy(shipped, Path.Combine(pictures, "good.png"));
        File.WriteAllBytes(Path.Combine(pictures, "garbage.png"), [1, 2, 3, 4, 5, 6, 7, 8, 9]);
        // Its header passes the byte checks; the image data after it is cut off.
        File.WriteAllBytes(Path.Combine(pictures, "cut.png"), good[..40]);
        // A folder with a picture's name: something exists at the path, but it cannot be read as a
        // file.
        Directory.CreateDirectory(Path.Combine(pictures, "folder.png"));
        // A good picture one level above the picture folder, so that "../outside.png" can be
        // refused only for leaving the folder, not for being missing or damaged.
        File.Copy(shipped, Path.Combine(content, "Resources", "outside.png"));

        Runtime.Initialize(new EngineOptions
        {
            ProductName = TestSupport.TestProduct.Name, SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker, Headless = true,
            DataDir = Path.Combine(DataDir, "data"), ContentDir = content, RunLoadHooks = false, RandomSeed = 1234,
        });
        EngineLog.ConsoleOutput = false;
    }

    [Theory]
    [InlineData("gone.png", "the file is missing")]
    [InlineData("garbage.png", "not a PNG")]
    [InlineData("cut.png", "does not decode")]
    [InlineData("folder.png", "")]
    [InlineData("../outside.png", "a path")]
    public void A_picture_the_game_cannot_read_is_logged_by_its_file_and_the_others_still_load(string file, string why)
    {
        var cast = DataAsset.CreateInstance<SceneCast>();
        cast.sceneCopyData = [new SceneCastData { sceneSpriteFile = "good.png" }, new SceneCastData { sceneSpriteFile = file }];
        var log = CaptureLog();

        cast.LoadPictures();

        // Single also proves that the good picture logged no error of its own.
        var error = Assert.Single(log, e => e.Level == LogLevel.Error);
        Assert.Contains("Resources/SceneCast/" + file, error.Message);
        Assert.Contains(why, error.Message);
        Assert.Null(cast.sceneCopyData[1].sceneSprite);
        Assert.NotNull(cast.sceneCopyData[0].sceneSprite);
    }
}
