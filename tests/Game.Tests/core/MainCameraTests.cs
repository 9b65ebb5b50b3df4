/*
 * Covers how the static MainCamera.Camera finds the camera that carries a MainCamera marker.
 * MarkedCamera builds an object with both components, and the tests read the property after a
 * frame or a scene load. They cover a duplicate marker, a marker lost with its scene, and no
 * marker at all, which must throw.
 */
using Engine;
using Keldra.Core;

namespace Game.Tests.Core;

public class MainCameraTests : GameFixture
{
    static Engine.Camera MarkedCamera(string name)
    {
        var go = new GameObject(name);
        var camera = go.AddComponent<Engine.Camera>();
        go.AddComponent<MainCamera>();
        return camera;
    }

    [Fact]
    public void First_marker_wins_and_a_second_removes_itself()
    {
        var first = MarkedCamera("first");
        var second = MarkedCamera("second");
        Runtime.Frame();

        Assert.Same(first, MainCamera.Camera);
        Assert.Null(second.GetComponent<MainCamera>());
        Assert.True(second, "the second camera itself stays");
    }

    [Fact]
    public void After_the_marked_camera_is_gone_the_next_marker_is_found_by_search()
    {
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("A", _ => MarkedCamera("a")),
            new SceneDefinition("B", _ => MarkedCamera("b")),
        });
        SceneManager.LoadScene(0);
        var a = MainCamera.Camera;
        // Loading B takes camera "a" away, so the next read must not return the earlier result.
        SceneManager.LoadScene(1);

        var b = MainCamera.Camera;
        Assert.NotSame(a, b);
        Assert.Equal("b", b.name);
    }

    [Fact]
    public void Reading_without_any_marker_is_an_error()
    {
        new GameObject("plain").AddComponent<Engine.Camera>();
        Assert.Throws<InvalidOperationException>(() => MainCamera.Camera);
    }
}
