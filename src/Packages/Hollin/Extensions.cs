/*
 * Small extension methods that mostly compute from their arguments alone. The type searches are
 * the exception: they filter one shared array of types, built on first use and kept. The 2D
 * distance helpers all work on the ground plane, dropping Y through To2D, and the plain distances
 * take the root of the squared ones. SafeStringFormat reports mismatches through CustomDebug and
 * still returns a text.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Hollin;

/// <summary>Collection, number, text, type-search and vector helpers shared by the package and the game.</summary>
public static partial class Extensions
{
    public static string CollectionToString(this IEnumerable collection)
    {
        var sb = new StringBuilder("[");
        bool any = false;
        foreach (var e in collection)
        {
            sb.Append(e?.ToString() ?? "").Append(", ");
            any = true;
        }
        // Cuts the last ", ", so 1 and 2 give "[1, 2]". Without the flag an empty collection would
        // take the length from 1 to -1 and throw.
        if (any) sb.Length -= 2;
        return sb.Append(']').ToString();
    }

    /// <summary>Sorts <paramref name="values"/> in place and returns the element at length / 2 (the upper middle for even counts).</summary>
    public static T? GetMedian<T>(this T[]? values)
    {
        if (values is null || values.Length == 0) return default;
        // The caller's own array is reordered; pass a copy if its order matters. For 5, 1, 4, 2
        // the sorted order is 1, 2, 4, 5 and index 2 gives 4.
        Array.Sort(values);
        return values[values.Length / 2];
    }

    public static float CalculateAverage(this float[]? values)
    {
        // Without this an empty array would divide 0 by 0 and return NaN.
        if (values is null || values.Length == 0) return 0f;
        float sum = 0f;
        for (int i = values.Length - 1; i >= 0; i--) sum += values[i];
        return sum / values.Length;
    }

    public static float CalculateAverage(this int[]? values)
    {
        if (values is null || values.Length == 0) return 0f;
        // A float total cannot wrap round as an int sum could, and it makes the division below
        // fractional: 1 and 2 average to 1.5.
        float sum = 0f;
        for (int i = values.Length - 1; i >= 0; i--) sum += values[i];
        return sum / values.Length;
    }

    public static float Sqr(this float f) => f * f;
    public static float SqrRt(this float f) => MathF.Sqrt(f);
    public static bool IsApproximatelyZero(this float f) => MathUtil.Approximately(f, 0f);
    public static bool IsApproximately(this float f, float f2) => MathUtil.Approximately(f, f2);

    /// <summary>
    /// Matches digits between braces only, so "{0}" and "{12}" count, but "{0:N2}" and "{name}" do
    /// not.
    /// </summary>
    [GeneratedRegex(@"{\d{1,}}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>Fills {n} placeholders only when their count matches the arguments; never throws on a mismatch.</summary>
    public static string SafeStringFormat(this string? text, params object?[] args)
    {
        if (text is null) return "";
        var matches = PlaceholderPattern().Matches(text);
        // Occurrences are counted, not distinct numbers: "{0} and {0}" has two matches, so with
        // one argument it comes back unfilled.
        if (matches.Count != args.Length)
        {
            CustomDebug.LogError("Args count not equal string params count! String: <b>'" + text + "'</b>");
            return text;
        }
        foreach (Match m in matches)
        {
            // The span drops both braces, turning "{12}" into "12". A number too large for an int
            // fails to parse, and its placeholder stays in the text.
            if (!int.TryParse(m.Value.AsSpan(1, m.Value.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out int index)
                || index < 0 || index >= args.Length)
            {
                CustomDebug.LogErrorFormat("There is no index {0} among the string params args!", m.Value);
                continue;
            }
            // Fills all occurrences of this number at once, and a null argument leaves nothing in
            // its place.
            text = text.Replace("{" + index + "}", args[index]?.ToString() ?? "");
        }
        return text;
    }

    /// <summary>
    /// Unlike SafeStringFormat, this throws a FormatException when a placeholder has no matching
    /// argument.
    /// </summary>
    public static string Format(this string formatString, params object?[] args) => string.Format(formatString, args);

    /// <summary>Puts the text on the clipboard; each copy is also a line of the platform outbox, where a tester finds it.</summary>
    public static void CopyToClipboard(this string text)
    {
        Application.clipboard = text;
        PlatformLog.Write("clipboard", "copy", ("text", text));
    }

    /// <summary>
    /// Filled once and never rebuilt, so types from an assembly loaded after the first search are
    /// not found.
    /// </summary>
    static Type[]? registry;

    /// <summary>Every class of our own code modules (the engine and what references it), module by module, in declaration order.</summary>
    static Type[] Registry()
    {
        if (registry is not null) return registry;
        var engine = typeof(EngineObject).Assembly;
        var engineName = engine.GetName().Name;
        var list = new List<Type>();
        // Sorting by name keeps the result independent of the order in which assemblies were
        // loaded.
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies().OrderBy(a => a.GetName().Name, StringComparer.Ordinal))
        {
            // Only direct references count; an assembly that reaches the engine through another
            // one is left out.
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            Type[] types;
            // When some types cannot be loaded, the exception carries the others with nulls in the
            // gaps, so the search goes on with those that did load.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            list.AddRange(types.OrderBy(t => t.MetadataToken));
        }
        return registry = list.ToArray();
    }

    /// <summary>Concrete, non-generic classes assignable to <paramref name="baseType"/>, without the base itself.</summary>
    public static Type[] GetImplementations(this Type baseType)
        => Registry().Where(t => t != baseType && baseType.IsAssignableFrom(t) && t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters).ToArray();

    /// <summary>
    /// Wider than GetImplementations: interfaces, abstract classes and open generic types stay in.
    /// </summary>
    public static Type[] GetAllImplementations(this Type baseType)
        => Registry().Where(t => t != baseType && baseType.IsAssignableFrom(t)).ToArray();

    /// <summary>
    /// The base type itself is included when it is concrete, and so are value types and open
    /// generics.
    /// </summary>
    public static Type[] GetAssignableTypes(this Type baseType)
        => Registry().Where(t => baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface).ToArray();

    /// <summary>
    /// Z becomes the second component, so (1, 5, 2) gives (1, 2); To3D puts it back in Z with
    /// height 0.
    /// </summary>
    public static Vector2 To2D(this Vector3 v) => new(v.X, v.Z);
    public static Vector3 To3D(this Vector2 v) => new(v.X, 0f, v.Y);
    public static Vector3 ToZeroY(this Vector3 v) => new(v.X, 0f, v.Z);

    public static float GetMin(this Vector2 v) => MathF.Min(v.X, v.Y);
    public static float GetMax(this Vector2 v) => MathF.Max(v.X, v.Y);
    public static float GetMin(this Vector3 v) => MathF.Min(v.X, MathF.Min(v.Y, v.Z));
    public static float GetMax(this Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
    public static int GetMin(this Vector2Int v) => Math.Min(v.x, v.y);
    public static int GetMax(this Vector2Int v) => Math.Max(v.x, v.y);
    public static int GetMin(this Vector3Int v) => Math.Min(v.x, Math.Min(v.y, v.z));
    public static int GetMax(this Vector3Int v) => Math.Max(v.x, Math.Max(v.y, v.z));
    /// <summary>
    /// This is the mean, not the median: (1, 2, 9) gives 4.
    /// </summary>
    public static float GetMiddleValue(this Vector3 v) => (v.Z + (v.X + v.Y)) / 3f;

    /// <summary>A uniform float from x to y, both ends included.</summary>
    public static float GetRandom(this Vector2 range) => RandomSource.Range(range.X, range.Y);

    /// <summary>A uniform integer from x included to y excluded.</summary>
    public static int GetRandom(this Vector2Int range) => RandomSource.Range(range.x, range.y);

    public static Vector2 Sort(this Vector2 v) => v.X <= v.Y ? v : new Vector2(v.Y, v.X);
    public static Vector2 Abs(this Vector2 v) => Vector2.Abs(v);
    public static Vector3 Abs(this Vector3 v) => Vector3.Abs(v);

    /// <summary>
    /// Height is ignored: (0, 5, 0) and (3, 9, 4) are 5 apart.
    /// </summary>
    public static float Distance2D(this Vector3 a, Vector3 b) => MathF.Sqrt(SqrMagnitude2D(a, b));
    public static float Distance2D(this Vector3 a, Vector2 b) => MathF.Sqrt(SqrMagnitude2D(a, b));
    public static float Distance2D(this Vector2 a, Vector3 b) => MathF.Sqrt(SqrMagnitude2D(a, b));
    /// <summary>
    /// Saves the square root when only comparing; compare it with a squared radius, such as 25 for
    /// 5.
    /// </summary>
    public static float SqrMagnitude2D(this Vector3 a, Vector3 b) => Vector2.DistanceSquared(a.To2D(), b.To2D());
    public static float SqrMagnitude2D(this Vector3 a, Vector2 b) => Vector2.DistanceSquared(a.To2D(), b);
    public static float SqrMagnitude2D(this Vector2 a, Vector3 b) => Vector2.DistanceSquared(a, b.To2D());
}
