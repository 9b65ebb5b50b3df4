namespace Engine.Animation;

/// <summary>
/// What a clip curve drives. Transform channels act on the object at the curve's path; the root-motion channels
/// describe how far the character travels over the clip and move nothing themselves; the rest are the few other
/// properties menus and pointers animate. <see cref="ClipProperties"/> names them in clip files.
/// </summary>
public enum ClipProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalEulerX, LocalEulerY, LocalEulerZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>The object's active flag: on above 0.5.</summary>
    Active,
    /// <summary>A canvas group's alpha.</summary>
    Alpha,
    ColorR, ColorG, ColorB, ColorA,
    AnchoredPositionX, AnchoredPositionY,
    RootPositionX, RootPositionY, RootPositionZ,
    /// <summary>Turn about the vertical axis in degrees.</summary>
    RootRotationY,
}
