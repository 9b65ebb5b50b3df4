using Engine;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        Runtime.Initialize(new EngineOptions { Headless = true });
        SceneManager.SetBuildList(new[] { new SceneDefinition("Boot", _ => new GameObject("Main Camera")) });
        Runtime.StartFirstScene();
        Runtime.Run(maxFrames: 10);
        Runtime.Shutdown();
        return 0;
    }
}
