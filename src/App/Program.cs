using Engine;
using Quabo.Scenes;

namespace App;

public static class Program
{
    public static int Main(string[] args) => GameHost.Run(args, BuildList.Scenes);
}
