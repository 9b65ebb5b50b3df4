/*
 * Checks the static Coroutines class, which runs routines on a hidden helper object so that they
 * need no component of their own and outlive scene loads. CountFrames makes progress visible: the
 * length of its list is the number of times the routine has been resumed.
 */
using System.Collections;
using Engine;
using Keldra.Core;

namespace Game.Tests.Core;

public class CoroutinesTests : GameFixture
{
    /// <summary>
    /// Never ends by itself, so the list stops growing only when the routine is stopped or its
    /// helper is destroyed.
    /// </summary>
    static IEnumerator CountFrames(List<int> into)
    {
        while (true)
        {
            into.Add(Time.frameCount);
            yield return null;
        }
    }

    static GameObject? HelperObject() => SceneManager.AllObjects().FirstOrDefault(o => o.name == "Coroutines");

    [Fact]
    public void Stop_with_an_empty_handle_does_nothing_and_creates_no_helper()
    {
        Routine? handle = null;
        Coroutines.StopCoroutine(ref handle);
        Assert.Null(handle);
        Assert.Null(HelperObject());
    }

    [Fact]
    public void Routines_run_on_a_hidden_helper_that_survives_scene_loads_until_stopped()
    {
        SceneManager.SetBuildList(new[] { new SceneDefinition("A", _ => { }) });
        var frames = new List<int>();
        Routine? handle = Coroutines.StartCoroutine(CountFrames(frames));

        var helper = HelperObject();
        Assert.NotNull(helper);
        Assert.Equal(HideFlags.HideAndDontSave, helper!.hideFlags);
        Assert.DoesNotContain(SceneManager.AllObjects(includeHidden: false), o => o.name == "Coroutines");

        SceneManager.LoadScene(0);
        Runtime.Frames(3);
        // One entry comes from the start itself, which runs up to the first yield, and three from
        // the frames: 1 + 3 = 4.
        Assert.Equal(4, frames.Count);

        Coroutines.StopCoroutine(ref handle);
        Assert.Null(handle);
        Runtime.Frames(3);
        Assert.Equal(4, frames.Count);
    }

    [Fact]
    public void First_start_after_the_helper_was_destroyed_makes_a_new_helper()
    {
        Coroutines.StartCoroutine(CountFrames(new List<int>()));
        var first = Coroutines.Instance;
        EngineObject.DestroyImmediate(first.gameObject);

        var frames = new List<int>();
        Coroutines.StartCoroutine(CountFrames(frames));
        Runtime.Frame();

        // The cached helper is dead by now, so the second start must not reuse it.
        Assert.NotSame(first, Coroutines.Instance);
        Assert.True(Coroutines.Instance);
        Assert.Equal(HideFlags.HideAndDontSave, Coroutines.Instance.gameObject.hideFlags);
        Assert.Equal(2, frames.Count);
    }
}
