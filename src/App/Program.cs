using Engine;
using Quabo.Scenes;

namespace App;

public static class Program
{
    public static readonly EngineOptions Options = new()
    {
        ProductName = "Quabo",
        DataFolderName = "Quabo",
        WindowTitle = "Quabo",
        // "dotnet run" builds inside the source tree, where content/ sits beside the solution.
        SourceTreeMarker = "Quabo.slnx",
    };

    /// <summary>The running version: the wallets' migration and the loading screen read it.</summary>
    public const string Version = "1.2.0";

    public static int Main(string[] args)
    {
        Application.version = Version;
        ChillDump.Register();
        LaunchFlags.Register(StandInAdSdk.FillFlag, "adverts fill (the advert SDK stand-in; ads-sdk-script.json tunes it)");
        return GameHost.Run(args, BuildList.Scenes, options: Options);
    }
}
