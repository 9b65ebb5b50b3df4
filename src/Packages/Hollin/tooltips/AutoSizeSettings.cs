/*
 * Selects which layout components Tooltip.ReCalculateSize turns on; Custom leaves them untouched.
 */
namespace Hollin.Tooltips;

public enum AutoSizeSettings
{
    None = 0,
    RectSize = 1,
    TextSize = 2,
    Custom = 3,
}
