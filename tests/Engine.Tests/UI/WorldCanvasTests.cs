/*
 * Checks canvases that live in the world instead of on the screen: their size and place, their
 * records in the dump, and their absence from mouse hits and screen drawing. WorldCanvas builds
 * one in metres, and each test then runs a frame before it looks at the result. The fixture's own
 * screen canvas serves as the contrast in the dump and hit tests.
 */
using System.Numerics;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.UI;

public class WorldCanvasTests : UiFixture
{
    /// <summary>A 200 x 80 canvas at 0.01 m a unit: 2 m by 0.8 m in the world, its centre at <paramref name="at"/>.</summary>
    static Canvas WorldCanvas(string name, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        // Relies on the object having a RectTransform once the Canvas has been added.
        go.GetComponent<RectTransform>()!.sizeDelta = new Vector2(200f, 80f);
        // Set in world space after parenting, so the centre lands at the given point wherever the
        // parent stands. The scale below is local, so the size in metres assumes an unscaled
        // parent.
        go.transform.position = at;
        go.transform.localScale = new Vector3(0.01f);
        return canvas;
    }

    [Fact]
    public void A_world_canvas_keeps_its_size_and_place_and_its_text_lives_in_world_units()
    {
        var canvas = WorldCanvas("Sign", new Vector3(3f, 2f, 5f));
        var label = Widget<Text>("Label", canvas.transform, new Vector2(100f, 40f), new Vector2(50f, 0f));
        label.text = "00:04";

        Runtime.Frame();

        var rt = canvas.GetComponent<RectTransform>()!;
        // A canvas fitted to the 800 x 600 screen during the frame would fail here.
        Assert.Equal(new Vector2(200f, 80f), rt.sizeDelta);
        Assert.Equal(new Vector3(3f, 2f, 5f), canvas.transform.position);
        var corners = label.rectTransform;
        var left = corners.transform.TransformPoint(new Vector3(corners.rect.xMin, corners.rect.yMin, 0f));
        var right = corners.transform.TransformPoint(new Vector3(corners.rect.xMax, corners.rect.yMax, 0f));
        // The label's centre is 50 units right of the canvas centre, 3 + 0.5 = 3.5 m, and half its
        // width is another 0.5 m, so it spans 3 to 4 m. Its 40 units of height make 0.4 m.
        Assert.Equal(3f, left.X, 4);
        Assert.Equal(4f, right.X, 4);
        Assert.Equal(0.4f, right.Y - left.Y, 4);
    }

    [Fact]
    public void The_dump_lists_world_elements_from_their_scene_root_with_world_positions_and_text()
    {
        var dynamite = new GameObject("DynamiteCharge(Clone)");
        dynamite.transform.position = new Vector3(1f, 0f, 2f);
        var canvas = WorldCanvas("Canvas", new Vector3(1f, 1.5f, 2f), dynamite.transform);
        var label = Widget<Text>("lblTimer", canvas.transform, new Vector2(100f, 40f), new Vector2(50f, 0f));
        label.text = "00:04";
        Widget<Text>("Screen Label", Canvas.transform, new Vector2(100f, 40f)).text = "on screen";
        Runtime.Frame();

        var records = JArray.Parse(UiDump.ToJson()).Cast<JObject>().ToDictionary(r => (string)r["path"]!);

        var timer = records["DynamiteCharge(Clone)/Canvas/lblTimer"];
        Assert.True((bool)timer["worldSpace"]!);
        Assert.True((bool)timer["visible"]!);
        Assert.Equal("00:04", (string)timer["text"]!);
        // Canvas x of 1 plus 50 units at 0.01 gives 1.5.
        Assert.Equal(new[] { 1.5, 1.5, 2.0 }, timer["position"]!.Select(v => (double)v));
        // Screen elements have no worldSpace key at all.
        Assert.Null(records["Canvas/Screen Label"]["worldSpace"]);
    }

    [Fact]
    public void A_world_canvas_takes_no_window_clicks_and_leaves_the_screen_canvas_hits_as_they_were()
    {
        var button = Widget<Image>("Screen Button", Canvas.transform, new Vector2(100f, 100f));
        // Its own units would land right under the window's centre if they were read as pixels.
        var world = WorldCanvas("Board", new Vector3(400f, 300f, 0f));
        // At full scale the board covers 300 to 500 by 260 to 340, which as pixels would include
        // the point tested below.
        world.transform.localScale = Vector3.One;
        world.gameObject.AddComponent<GraphicRaycaster>();
        var plate = Widget<Image>("Plate", world.transform, new Vector2(200f, 80f));
        Runtime.Frame();

        var hits = new List<RaycastResult>();
        UiSystem.Ensure().Raycast(new Vector2(400f, 300f), hits);

        Assert.Equal(new[] { button.gameObject }, hits.Select(h => h.gameObject));
        // Only the first count entries of the command list are examined. The screen button is an
        // Image with untouched colour too, so the width of 200 is what singles out the plate.
        Assert.DoesNotContain(UiSystem.Ensure().DrawList.commands.Take(UiSystem.Ensure().DrawList.count), c => c.color == plate.color && c.rect.width == 200f);
        Assert.Null(UiDump.FindVisible("Plate", out _));
    }
}
