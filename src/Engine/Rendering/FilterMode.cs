/*
 * Selects nearest-texel or blended texture sampling.
 */
namespace Engine;

/// <summary>
/// Point is 0, so an unset field means Point.
/// </summary>
public enum FilterMode { Point, Bilinear }
