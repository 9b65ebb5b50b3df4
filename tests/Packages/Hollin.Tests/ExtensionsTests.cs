/*
 * Checks the package's small helpers against fixed inputs and results: text formatting, byte
 * counts, medians and averages, type search, vector maths, the clipboard and the per-frame update
 * service. Most tests call one helper and compare what it returns. The clipboard and update tests
 * need the running headless engine of the base fixture, because they read its clipboard and outbox
 * or step its frames. The update tests register CountingUpdatable objects and then compare how
 * often each was called.
 */
using System.Globalization;
using Engine;
using Hollin;
using Hollin.Utils;

namespace Hollin.Tests;

public class ExtensionsTests : HollinFixture
{
    /// <summary>
    /// Placeholders are counted by occurrence: "{0} and {0}" with one argument comes back
    /// untouched, while two arguments give "x and x". A placeholder with a format part, such as
    /// {0:F2}, stays as literal text. Arguments go in one after another, so a "{1}" brought in by
    /// the first argument is itself replaced by the second, giving "b then b".
    /// </summary>
    [Theory]
    [InlineData("{0} and {0}", new object[] { "x" }, "{0} and {0}")]
    [InlineData("{0} and {0}", new object[] { "x", "y" }, "x and x")]
    [InlineData("only {5}", new object[] { "x" }, "only {5}")]
    [InlineData("{0:F2}", new object[] { 1.5 }, "{0:F2}")]
    [InlineData("{0} then {1}", new object[] { "{1}", "b" }, "b then b")]
    [InlineData("plain", new object[0], "plain")]
    public void SafeStringFormat_never_fails_on_a_mismatch(string text, object[] args, string expected)
    {
        Assert.Equal(expected, text.SafeStringFormat(args));
    }

    [Fact]
    public void SafeStringFormat_of_nothing_is_empty()
    {
        // The cast makes this an extension call on a null string, which reaches the method instead
        // of throwing at the call.
        Assert.Equal("", ((string?)null).SafeStringFormat());
    }

    /// <summary>
    /// Units step by 1024, so 1536 / 1024 reads 1.5 KB. long.MinValue is -8 times 2^60 and has no
    /// positive counterpart in a long, so this row catches an implementation that simply negates
    /// its input.
    /// </summary>
    [Theory]
    [InlineData(512L, "512 B")]
    [InlineData(1023L, "1023 B")]
    [InlineData(1024L, "1 KB")]
    [InlineData(1536L, "1.5 KB")]
    [InlineData(-2048L, "-2 KB")]
    [InlineData(1048576L, "1 MB")]
    [InlineData(1610612736L, "1.5 GB")]
    [InlineData(long.MinValue, "-8 EB")]
    public void Byte_counts_read_in_binary_units(long bytes, string text)
    {
        var saved = CultureInfo.CurrentCulture;
        // Pins the decimal point so that "1.5 KB" matches on a machine with any locale; the
        // finally block restores the old culture even when the assertion throws.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(text, FileUtility.GetBytesReadable(bytes)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_median_sorts_the_callers_array_and_takes_the_upper_middle()
    {
        var values = new[] { 3, 1, 2, 4 };

        // Sorted, the values are 1, 2, 3, 4, and index 4 / 2 = 2 holds 3; the two middle values
        // are not averaged. The sort happens in the array passed in, which is why the next
        // assertion must follow this call.
        Assert.Equal(3, values.GetMedian());
        Assert.Equal(new[] { 1, 2, 3, 4 }, values);
        Assert.Equal(0, Array.Empty<int>().GetMedian());
    }

    [Fact]
    public void Collections_read_as_bracketed_lists()
    {
        Assert.Equal("[1, 2, 3]", new[] { 1, 2, 3 }.CollectionToString());
        Assert.Equal("[]", new List<int>().CollectionToString());
        // A null element reads as empty text but keeps its separator.
        Assert.Equal("[a, , b]", new[] { "a", null, "b" }.CollectionToString());
    }

    /// <summary>
    /// The transition starts at end minus length. With end 10 and length 2 it starts at 8, so 9
    /// gives (9 - 8) / 2 = 0.5; earlier times are held at 0 and later ones at 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 2f, 0f)]
    [InlineData(10f, 9f, 2f, 0.5f)]
    [InlineData(10f, 10f, 2f, 1f)]
    [InlineData(10f, 12f, 2f, 1f)]
    public void The_time_factor_is_the_progress_of_a_transition_ending_at_end_time(float end, float now, float length, float factor)
    {
        Assert.Equal(factor, MathUtility.GetTimeFactor(end, now, length));
    }

    [Fact]
    public void Averages_of_nothing_are_zero()
    {
        Assert.Equal(0f, Array.Empty<float>().CalculateAverage());
        Assert.Equal(2f, new[] { 1, 2, 3 }.CalculateAverage());
    }

    [Fact]
    public void Implementations_are_concrete_non_generic_classes_of_the_base()
    {
        var found = typeof(SelfInstancingMono).GetImplementations();

        Assert.Contains(typeof(ObjectPool), found);
        Assert.Contains(typeof(Hollin.AutoReferences.AutoReferencesManager), found);
        Assert.DoesNotContain(typeof(SelfInstancingMono), found);
        Assert.DoesNotContain(found, t => t.IsAbstract || t.ContainsGenericParameters);
        // The wider search also returns open generic types, which the narrower one above must
        // leave out.
        Assert.Contains(typeof(MonoSingleton<>), typeof(SelfInstancingMono).GetAllImplementations());
    }

    [Fact]
    public void Vectors_flatten_to_the_ground_plane()
    {
        var v = new System.Numerics.Vector3(1, 2, 3);
        Assert.Equal(new System.Numerics.Vector2(1, 3), v.To2D());
        Assert.Equal(new System.Numerics.Vector3(1, 0, 3), v.ToZeroY());
        // Height is ignored, and the second vector's Y is matched with the first one's Z: from (0,
        // 0) to (3, 4) is 5, despite the height of 9.
        Assert.Equal(5f, new System.Numerics.Vector3(0, 9, 0).Distance2D(new System.Numerics.Vector2(3, 4)));
        Assert.Equal(2f, v.GetMiddleValue());
        Assert.Equal(-4, new Vector3Int(3, -4, 9).GetMin());
        Assert.Equal(9, new Vector3Int(3, -4, 9).GetMax());
        Assert.Equal(new System.Numerics.Vector2(-1, 2), new System.Numerics.Vector2(2, -1).Sort());
    }

    [Fact]
    public void An_integer_range_never_draws_its_upper_end()
    {
        var range = new Vector2Int(3, 5);
        // With two equally likely values, 200 draws practically never miss one of them, so the
        // test can demand both 3 and 4 and still be stable.
        var drawn = Enumerable.Range(0, 200).Select(_ => range.GetRandom()).Distinct().Order().ToArray();

        Assert.Equal(new[] { 3, 4 }, drawn);
    }

    [Fact]
    public void The_copy_helper_writes_the_clipboard()
    {
        "copied".CopyToClipboard();
        "again \"quoted\"\nline".CopyToClipboard();

        Assert.Equal("again \"quoted\"\nline", Application.clipboard);
        // Each copy is a line of the platform outbox, its text kept exactly.
        var lines = File.ReadAllLines(PlatformLog.FilePath).Select(Newtonsoft.Json.Linq.JObject.Parse).ToList();
        Assert.Equal(new[] { "copied", "again \"quoted\"\nline" }, lines.Select(l => (string)l["text"]!));
        Assert.All(lines, l =>
        {
            Assert.Equal("clipboard", (string)l["service"]!);
            Assert.Equal("copy", (string)l["call"]!);
            Assert.NotNull(l["t"]);
            Assert.NotNull(l["frame"]);
        });
    }

    [Fact]
    public void An_object_added_and_removed_in_the_same_frame_is_never_called()
    {
        var service = new GameObject("updates").AddComponent<SceneUpdateService>();
        var kept = new CountingUpdatable();
        var dropped = new CountingUpdatable();

        service.AddUpdatableObject(kept);
        service.AddUpdatableObject(dropped);
        service.RemoveUpdatableObject(dropped);
        // Three frames give only two calls, because an added object is taken in during the first
        // frame and called from the second on.
        Runtime.Frames(3);

        Assert.Equal(0, dropped.updates);
        Assert.Equal(2, kept.updates);
        Assert.Equal(2, kept.lateUpdates);
    }

    [Fact]
    public void A_removal_takes_effect_after_the_frame_and_leaves_the_others_running()
    {
        var service = new GameObject("updates").AddComponent<SceneUpdateService>();
        var a = new CountingUpdatable();
        var b = new CountingUpdatable();
        service.AddUpdatableObject(a);
        service.AddUpdatableObject(b);
        Runtime.Frame();

        // Frame one only took both objects in. The removal is still pending in frame two, so a and
        // b are both called; frame three calls b alone, which gives 1 and 2.
        service.RemoveUpdatableObject(a);
        Runtime.Frames(2);

        Assert.Equal(1, a.updates);
        Assert.Equal(2, b.updates);
    }

    sealed class CountingUpdatable : IUpdatable
    {
        public int updates, lateUpdates;
        /// <summary>
        /// Starts true, so that a count of zero can't be put down to an inactive object.
        /// </summary>
        public bool IsActive { get; set; } = true;
        public void OnPhysicsUpdate() { }
        public void OnUpdate() => updates++;
        public void OnLateUpdate() => lateUpdates++;
    }
}
