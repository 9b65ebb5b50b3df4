using System.Numerics;
using Engine;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// Three balloons floating above the back of the test hall: one bobbing gently, two going round small upright ovals,
/// each randomised so they never move in step; high enough to clear heads, low enough to stay under the roof.
/// </summary>
public static class LaboratoryBalloons
{
    const float Height = 4.5f, Depth = 15f, StringLength = 0.9f;

    static readonly (string name, float x, Color color, BalloonMover.MovementType type)[] Balloons =
    {
        ("BalloonRed", -4f, new Color(0.86f, 0.2f, 0.22f), BalloonMover.MovementType.VerticalOscillation),
        ("BalloonYellow", 0f, new Color(0.95f, 0.78f, 0.2f), BalloonMover.MovementType.OvalMovement),
        ("BalloonBlue", 4f, new Color(0.22f, 0.45f, 0.9f), BalloonMover.MovementType.OvalMovement),
    };

    public static void Build(Transform hall)
    {
        var group = LevelKit.Group(hall, "Balloons").transform;
        foreach (var (name, x, color, type) in Balloons)
        {
            var balloon = new GameObject(name);
            balloon.transform.SetParent(group, false);
            balloon.transform.position = new Vector3(x, Height, Depth);
            var skin = Primitives.Create(PrimitiveType.Sphere, color, "Skin");
            skin.transform.SetParent(balloon.transform, false);
            skin.transform.localScale = new Vector3(0.5f, 0.6f, 0.5f);
            var knot = Primitives.Create(PrimitiveType.Sphere, color, "Knot");
            knot.transform.SetParent(balloon.transform, false);
            knot.transform.localPosition = new Vector3(0f, -0.31f, 0f);
            knot.transform.localScale = new Vector3(0.07f, 0.06f, 0.07f);
            var line = Primitives.Create(PrimitiveType.Cylinder, new Color(0.92f, 0.92f, 0.9f), "String");
            line.transform.SetParent(balloon.transform, false);
            line.transform.localPosition = new Vector3(0f, -0.33f - StringLength / 2f, 0f);
            line.transform.localScale = new Vector3(0.012f, StringLength / 2f, 0.012f);

            var mover = balloon.AddComponent<BalloonMover>();
            mover.movementType = type;
            // Gentle enough to stay above heads and below the roof.
            mover.verticalRange = 0.25f;
            mover.verticalDuration = 3f;
            mover.ovalWidth = 2f;
            mover.ovalHeight = 1f;
            mover.ovalDuration = 8f;
        }
    }
}
