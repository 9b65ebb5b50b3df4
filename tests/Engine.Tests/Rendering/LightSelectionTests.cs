/*
 * Checks which lights are picked for a camera's view when only a limited number can be used. Tests
 * place lamps with Lamp, call Build and read the result through Chosen, whose order matters
 * because the nearest come first. The camera stays at the origin looking along +Z, so the
 * distances follow from the positions given.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class LightSelectionTests : EngineFixture
{
    readonly LightSelection selection = new();
    readonly Camera cam;

    public LightSelectionTests()
    {
        Screen.SetSize(1600, 900);
        cam = new GameObject("Cam").AddComponent<Camera>();
    }

    void Build() => selection.Build(cam, cam.worldToCameraMatrix, cam.aspect);

    static Light Lamp(string name, Vector3 at, LightType type = LightType.Point, float range = 5f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var l = go.AddComponent<Light>();
        l.type = type;
        l.range = range;
        return l;
    }

    /// <summary>
    /// Only the first count entries belong to the latest build, so the rest of the array is cut
    /// off.
    /// </summary>
    Light[] Chosen() => selection.lights.Take(selection.count).ToArray();

    [Fact]
    public void The_nearest_point_and_spot_lights_in_view_are_chosen_and_the_sun_is_not()
    {
        new GameObject("Sun").AddComponent<Light>();
        // The lamps stand at depths 3, 5, 7 and so on up to 25. The spot is about 2.24 away, so it
        // comes first and takes one of the places.
        var lamps = Enumerable.Range(0, 12).Select(i => Lamp($"Lamp {i}", new Vector3(0f, 0f, 3f + i * 2f))).ToList();
        var spot = Lamp("Spot", new Vector3(1f, 0f, 2f), LightType.Spot);
        Lamp("Behind", new Vector3(0f, 0f, -40f));

        Build();

        Assert.Equal(SceneShaders.MaxLights, selection.count);
        Assert.Equal(new[] { spot }.Concat(lamps.Take(SceneShaders.MaxLights - 1)), Chosen());
    }

    [Fact]
    public void A_lamp_switched_off_drops_out_in_the_next_build_and_a_lamp_whose_reach_touches_the_view_stays()
    {
        var near = Lamp("Near", new Vector3(0f, 0f, 4f));
        // Out of the picture, but its light reaches into it.
        var aside = Lamp("Aside", new Vector3(-12f, 0f, 6f), range: 10f);
        Build();
        Assert.Equal(new[] { near, aside }, Chosen());

        // No frame runs between switching off and rebuilding, so the selection has to notice the
        // inactive object by itself.
        near.gameObject.SetActive(false);
        Build();

        Assert.Equal(new[] { aside }, Chosen());
    }
}
