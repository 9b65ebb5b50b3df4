/*
 * Supplies services that note their life-cycle calls in one shared list, or throw on purpose, so
 * tests can check how self-creating objects are started. Each service except the refusing one
 * answers whether it should be created from a static flag that is off by default, which keeps it
 * out of unrelated tests. A test turns on a flag before instances are created, reads Events
 * afterwards and calls Reset so that nothing carries over.
 */
using Engine;
using Hollin;

namespace Hollin.Tests;

/// <summary>Self-creating services that only take part when a test switches them on.</summary>
public static class TestServiceSwitch
{
    /// <summary>
    /// Static, so a flag left on stays on for later tests until Reset.
    /// </summary>
    public static bool Recording, Failing, FromTemplate;
    public static readonly List<string> Events = new();

    public static void Reset()
    {
        Recording = Failing = FromTemplate = false;
        Events.Clear();
    }
}

public class RecordingService : SelfInstancingMono
{
    protected override bool ShouldCreateSelfInstanceAutomatically => TestServiceSwitch.Recording;
    protected override void Awake()
    {
        // Guarded by the flag, so an instance awakened while recording is off adds nothing. The
        // base Awake isn't called. The id and frame show whether the later entries belong to the
        // same object and the same frame.
        if (TestServiceSwitch.Recording) TestServiceSwitch.Events.Add($"awake {GetInstanceID()} frame {Time.frameCount}");
    }
    protected override void Initialize() => TestServiceSwitch.Events.Add($"initialize {GetInstanceID()} frame {Time.frameCount}");
    protected override void OnLaunch() => TestServiceSwitch.Events.Add($"launch {GetInstanceID()} frame {Time.frameCount}");
}

public class FailingService : SelfInstancingMono
{
    protected override bool ShouldCreateSelfInstanceAutomatically => TestServiceSwitch.Failing;
    protected override void Initialize() => throw new InvalidOperationException("failing service broke");
    /// <summary>
    /// This entry appears only if launching goes ahead although Initialize threw.
    /// </summary>
    protected override void OnLaunch() => TestServiceSwitch.Events.Add("failing launched");
}

/// <summary>
/// Shares the flag with FailingService but throws another exception type and message, so the two
/// failures can be told apart.
/// </summary>
public class SecondFailingService : SelfInstancingMono
{
    protected override bool ShouldCreateSelfInstanceAutomatically => TestServiceSwitch.Failing;
    protected override void Initialize() => throw new FormatException("second service broke");
}

/// <summary>
/// Declines whatever the flags say; its entry in Events would reveal that it was created anyway.
/// </summary>
public class RefusingService : SelfInstancingMono
{
    protected override bool ShouldCreateSelfInstanceAutomatically => false;
    protected override void Initialize() => TestServiceSwitch.Events.Add("refusing initialized");
}

public class TemplatedService : SelfInstancingMono
{
    /// <summary>
    /// Stays 0 unless set on the object, so the number in the initialize entry shows whether a
    /// prepared template was used.
    /// </summary>
    public int fromTemplate;
    protected override bool ShouldCreateSelfInstanceAutomatically => TestServiceSwitch.FromTemplate;
    protected override bool ShouldBeCreatedFromPrefab => true;
    protected override void Initialize() => TestServiceSwitch.Events.Add($"templated initialize {fromTemplate} on {name}");
    protected override void OnLaunch() => TestServiceSwitch.Events.Add("templated launch");
}

/// <summary>
/// Switched by the same flag as RecordingService, so both write to Events in one run; the
/// "singleton" prefix separates them.
/// </summary>
public class TestSingleton : MonoSingleton<TestSingleton>
{
    protected override bool ShouldCreateSelfInstanceAutomatically => TestServiceSwitch.Recording;
    protected override void OnLaunch() => TestServiceSwitch.Events.Add($"singleton launch {GetInstanceID()}");
}
