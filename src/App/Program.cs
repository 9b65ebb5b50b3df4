using Engine;
using Quabo.Scenes;

namespace App;

public static class Program
{
    public const string ProductName = "Quabo";

    public static int Main(string[] args) => GameHost.Run(args, BuildList.Scenes, options: new EngineOptions { ProductName = ProductName });
}
