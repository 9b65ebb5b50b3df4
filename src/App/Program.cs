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

    public static int Main(string[] args)
    {
        ChillDump.Register();
        return GameHost.Run(args, BuildList.Scenes, options: Options);
    }
}
