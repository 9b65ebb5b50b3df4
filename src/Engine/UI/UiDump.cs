namespace Engine.UI;

public static class UiDump
{
    internal static void Reset() { }
    internal static void PollKey() { }
}
