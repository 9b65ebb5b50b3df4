/*
 * Holds the colours and the coat-tail switch that HumanoidBuilder reads while it creates a body's
 * shapes, along with ready-made sets. Each preset access builds a new object, so changing one
 * result does not affect the next.
 */
namespace Engine.Animation.Humanoid;

/// <summary>The colours a humanoid is drawn in.</summary>
public sealed class HumanoidPalette
{
    public string name = "";
    public Color coat;
    public Color skin;
    public Color trousers;
    public Color shoes;
    /// <summary>Eyes and the joints of the test dummy.</summary>
    public Color detail;
    /// <summary>A lab coat reaches below the waist.</summary>
    public bool coatTails = true;

    public static HumanoidPalette LabCoat => new()
    {
        name = "Lab coat", coat = new Color(0.93f, 0.94f, 0.95f), skin = new Color(0.93f, 0.74f, 0.6f),
        trousers = new Color(0.22f, 0.25f, 0.33f), shoes = new Color(0.16f, 0.12f, 0.1f), detail = new Color(0.08f, 0.08f, 0.1f),
    };

    /// <summary>
    /// With coatTails off and a detail colour unlike the coat, the builder adds elbow and knee
    /// spheres and leaves out the box below the waist.
    /// </summary>
    public static HumanoidPalette TestDummy => new()
    {
        name = "Test dummy", coat = new Color(0.98f, 0.8f, 0.1f), skin = new Color(0.98f, 0.8f, 0.1f),
        trousers = new Color(0.98f, 0.8f, 0.1f), shoes = new Color(0.07f, 0.07f, 0.07f), detail = new Color(0.07f, 0.07f, 0.07f), coatTails = false,
    };

    /// <summary>Six teammates, told apart by the colour of their coats.</summary>
    public static HumanoidPalette Teammate(int index)
    {
        // Coats and skins are paired by position, so both arrays need as many entries as the
        // modulus below.
        var coats = new[]
        {
            new Color(0.85f, 0.25f, 0.2f), new Color(0.2f, 0.45f, 0.9f), new Color(0.25f, 0.7f, 0.3f),
            new Color(0.6f, 0.3f, 0.8f), new Color(0.95f, 0.6f, 0.15f), new Color(0.15f, 0.7f, 0.7f),
        };
        var skins = new[]
        {
            new Color(0.93f, 0.74f, 0.6f), new Color(0.62f, 0.43f, 0.3f), new Color(0.85f, 0.66f, 0.5f),
            new Color(0.45f, 0.3f, 0.22f), new Color(0.96f, 0.8f, 0.68f), new Color(0.72f, 0.53f, 0.38f),
        };
        // Wraps any index into 0 to 5, negative ones included: -1 % 6 is -1, plus 6 is 5, giving
        // "Teammate 6", while 7 gives "Teammate 2".
        int i = ((index % 6) + 6) % 6;
        return new HumanoidPalette
        {
            name = "Teammate " + (i + 1), coat = coats[i], skin = skins[i], trousers = new Color(0.2f, 0.22f, 0.28f),
            shoes = new Color(0.14f, 0.11f, 0.1f), detail = new Color(0.08f, 0.08f, 0.1f),
        };
    }
}
