using System.Text.RegularExpressions;
using Engine;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>A scripted play session replayed from a normal start.</summary>
static class PlaySession
{
    /// <summary>
    /// Starts the game, lets the first scene load its content and settle behind the fade, and replays the session
    /// from now: its frames count from the start of a run, so they are shifted to whenever the settling ended.
    /// Answers the shift. The idle crew strolls about the hall, so a session that is not about the crew sends it off
    /// first: its walks would cross the player's way at moments that depend on when the settling ended.
    /// </summary>
    public static int Replay(string file, bool crew = false)
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Boot");
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(60);
        if (!crew)
            foreach (var teammate in EngineObject.FindObjectsByType<Teammate>()) teammate.gameObject.SetActive(false);
        var script = Path.Combine(AppContext.BaseDirectory, "PlayScene", file);
        var text = File.ReadAllText(script);
        int first = InputScript.Parse(text).Events[0].Frame;
        int shift = Time.frameCount + 1 - first;
        var shifted = Regex.Replace(text, @"^(\d+)", m => (int.Parse(m.Value) + shift).ToString(), RegexOptions.Multiline);
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse(shifted, script)));
        return shift;
    }

    /// <summary>Runs frames up to the session's frame <paramref name="scriptFrame"/>.</summary>
    public static void RunTo(int scriptFrame, int shift) => Runtime.Frames(scriptFrame + shift - Time.frameCount);
}
