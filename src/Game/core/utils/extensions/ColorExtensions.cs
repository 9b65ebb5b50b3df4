using System.Globalization;
using Engine;

namespace _Game.Scripts.Utility;

public static class ColorExtensions
{
    /// <summary>A colour from "RRGGBB" or "RRGGBBAA" text, "#" ignored; white with a warning for any other length.</summary>
    public static Color FromHex(this string hex)
    {
        hex = hex.Replace("#", "");
        if (hex.Length != 6 && hex.Length != 8)
        {
            EngineLog.LogWarning("Invalid hex color code. Using white as fallback.");
            return new Color(1f, 1f, 1f, 1f);
        }
        byte r = Byte(hex, 0), g = Byte(hex, 2), b = Byte(hex, 4);
        byte a = hex.Length == 8 ? Byte(hex, 6) : (byte)255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    static byte Byte(string hex, int at) => byte.Parse(hex.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
}
