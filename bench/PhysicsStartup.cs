namespace Bench;

internal static class PhysicsStartup
{
    public static void Run(string[] args) { }
}
