namespace Engine;

/// <summary>Global illumination controls. The renderer has no global illumination, so updating it does nothing.</summary>
public static class DynamicGI
{
    public static void UpdateEnvironment() { }
}
