namespace Dovrane.Master;

/// <summary>The hub's version as its settings name it.</summary>
public static class Version
{
    public static string version = "";
}
