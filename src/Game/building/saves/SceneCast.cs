using _Game.Scripts.SaveSystem;
using Engine;

/// <summary>The preset scenes; the first marked default and the first marked tutorial are the ones used.</summary>
public class SceneCast : DataAsset
{
    public const string ResourcePath = "SceneCast";

    public SceneCastData[] sceneCopyData = Array.Empty<SceneCastData>();

    public SceneCastData[] SceneCopyData => sceneCopyData;

    public SceneCastData? Default => First(static c => c.isDefaultSceneCast);

    public SceneCastData? Tutorial => First(static c => c.isTutorialSceneCast);

    public const string PictureFolder = "SceneCast";

    /// <summary>
    /// Reads each preset's picture once. A picture is checked like a slot's thumbnail before it is decoded; one
    /// that is missing or refused leaves the preset without a picture, with a log line that names the file.
    /// </summary>
    public void LoadPictures()
    {
        foreach (var c in sceneCopyData)
        {
            if (c == null || c.sceneSprite != null || string.IsNullOrEmpty(c.sceneSpriteFile)) continue;
            var shown = "Resources/" + PictureFolder + "/" + c.sceneSpriteFile;
            if (Path.GetFileName(c.sceneSpriteFile) != c.sceneSpriteFile)
            {
                NoPicture(shown, "the name is a path, not a file of the picture folder");
                continue;
            }
            var path = Path.Combine(AppPaths.ResourcesPath, PictureFolder, c.sceneSpriteFile);
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                NoPicture(shown, e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : e.Message);
                continue;
            }
            if (!ThumbnailCheck.IsAcceptable(bytes))
            {
                NoPicture(shown, $"it is not a PNG of at most {ThumbnailCheck.MaxSide} pixels a side and {ThumbnailCheck.MaxBytes} bytes");
                continue;
            }
            var texture = new Texture2D(2, 2, TextureFormat.RGB24);
            if (!texture.LoadImage(bytes))
            {
                EngineObject.DestroyImmediate(texture);
                NoPicture(shown, "the picture does not decode");
                continue;
            }
            c.sceneSprite = CameraScreenshot.ToSprite(texture);
        }
    }

    static void NoPicture(string file, string why)
        => EngineLog.LogError($"Couldn't read the preset picture {file}: {why}; the preset shows without a picture");

    SceneCastData? First(Func<SceneCastData, bool> match)
    {
        foreach (var c in sceneCopyData) if (c != null && match(c)) return c;
        return null;
    }
}
