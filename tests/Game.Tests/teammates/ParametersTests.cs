/*
 * Checks how Parameters finds an entry by name and reads the field that fits the type asked for.
 * Filled makes one entry with several fields set, Reads pairs lookups with their answers, and the
 * theory runs each on a fresh component. The last test puts two entries under one name.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.teammates;

public class ParametersTests : GameFixture
{
    static readonly Transform SomeTransform = new GameObject("T").transform;

    static Parameters Filled()
    {
        var p = new GameObject("P").AddComponent<Parameters>();
        // Declared as a string but filled in other fields too, which shows that the type asked for
        // picks the field, and not the declared one.
        var d = p.Set("All", Parameters.DataType.String);
        d.stringParameter = "text";
        d.intParameter = 7;
        d.floatParameter = 2.5f;
        d.vectorParameter = new Vector3(1, 2, 3);
        d.boolParameter = true;
        return p;
    }

    /// <summary>
    /// Delegates, because each row needs its own type argument. Transform and GameObject were left
    /// unset, so they are found but null. GetValue reports no success, so its rows supply true
    /// themselves.
    /// </summary>
    public static TheoryData<Func<Parameters, (bool found, object? value)>, bool, object?> Reads => new()
    {
        { p => (p.TryGetValue<string>("All", out var v), v), true, "text" },
        { p => (p.TryGetValue<int>("All", out var v), v), true, 7 },
        { p => (p.TryGetValue<float>("All", out var v), v), true, 2.5f },
        { p => (p.TryGetValue<Vector3>("All", out var v), v), true, new Vector3(1, 2, 3) },
        { p => (p.TryGetValue<bool>("All", out var v), v), true, true },
        { p => (p.TryGetValue<Transform>("All", out var v), v), true, null },
        { p => (p.TryGetValue<GameObject>("All", out var v), v), true, null },
        // A kind the list does not hold: found, with the default.
        { p => (p.TryGetValue<double>("All", out var v), v), true, 0.0 },
        { p => (p.TryGetValue<int>("Missing", out var v), v), false, 0 },
        { p => (true, p.GetValue<int>("All")), true, 7 },
        { p => (true, p.GetValue<string>("Missing")), true, null },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Each_kind_reads_its_own_field(Func<Parameters, (bool found, object? value)> read, bool found, object? value)
    {
        var (f, v) = read(Filled());
        Assert.Equal(found, f);
        Assert.Equal(value, v);
    }

    [Fact]
    public void Only_the_first_entry_of_a_name_decides_a_try_while_get_goes_on_past_entries_of_no_fit()
    {
        var p = new GameObject("P").AddComponent<Parameters>();
        // The first entry's false is a real answer: both lookups return it and neither goes on to
        // the true behind it.
        p.Set("Teleporting", Parameters.DataType.Bool).boolParameter = false;
        p.Set("Teleporting", Parameters.DataType.Bool).boolParameter = true;
        // The first Point has no transform. The try still counts it as found and gives null,
        // although the second entry holds one.
        p.Set("Point", Parameters.DataType.Transform);
        p.Set("Point", Parameters.DataType.Transform).transformParameter = SomeTransform;

        Assert.True(p.TryGetValue<bool>("Teleporting", out var teleporting));
        Assert.False(teleporting);
        Assert.False(p.GetValue<bool>("Teleporting"));
        Assert.True(p.TryGetValue<Transform>("Point", out var point));
        Assert.Null(point);
    }
}
