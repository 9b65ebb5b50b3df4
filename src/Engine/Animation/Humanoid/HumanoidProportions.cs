namespace Engine.Animation.Humanoid;

/// <summary>How a humanoid is built: its standing height, how broad and how thick its limbs are.</summary>
public sealed class HumanoidProportions
{
    public float height = 1.8f;
    /// <summary>Multiplies the distance between the shoulders and between the hips.</summary>
    public float breadth = 1f;
    /// <summary>Multiplies the thickness of the limbs and the body.</summary>
    public float girth = 1f;

    public static HumanoidProportions Standard => new();
    public static HumanoidProportions Slim => new() { height = 1.84f, breadth = 0.92f, girth = 0.85f };
    public static HumanoidProportions Broad => new() { height = 1.76f, breadth = 1.12f, girth = 1.2f };
}
