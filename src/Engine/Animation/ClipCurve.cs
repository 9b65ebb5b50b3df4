namespace Engine.Animation;

/// <summary>One curve of a clip: a property of the object at <see cref="path"/> below the animated object.</summary>
/// <remarks>
/// The path is names joined by "/" ("Root/Hips/Spine"); an empty path is the animated object itself. A path of a
/// single name that is not a direct child finds the first descendant of that name, so clips for a skeleton may name
/// bones alone.
/// </remarks>
public sealed class ClipCurve
{
    public string path;
    public ClipProperty property;
    public AnimationCurve curve;

    public ClipCurve(string path, ClipProperty property, AnimationCurve curve)
    {
        this.path = path ?? "";
        this.property = property;
        this.curve = curve ?? throw new ArgumentNullException(nameof(curve));
    }
}
