/*
 * Groups the sizing and spacing values that a Tooltip copies on Initialize.
 */
using System.Numerics;

namespace Hollin.Tooltips;

[Serializable]
public struct Settings
{
    public AutoSizeSettings autosize;
    public float textSize;
    public Vector2 size;
    public Vector2 pivot;
    public float targetOffset;
    public float screenOffset;
}
