/*
 * Tests two small HUD behaviours: a button that opens a view by its ID, and a billboard that turns
 * towards the main camera. Each test builds the scene it needs and runs frames so that the
 * components can start and update before results are read.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;

namespace Game.Tests.player.hud;

public class SmallHudTests : GameFixture
{
    sealed class Shop : View { }

    [Fact]
    public void A_screen_opener_shows_its_view_on_click_and_fails_without_a_button()
    {
        var root = new GameObject("Views");
        var shop = new GameObject("Shop").AddComponent<Shop>();
        shop.viewID = "shop";
        shop.transform.SetParent(root.transform, false);
        shop.gameObject.SetActive(false);
        var managerObject = new GameObject("UIManager");
        // Kept inactive until root is set, so that UIManager wakes with the views it has to look
        // through.
        managerObject.SetActive(false);
        managerObject.AddComponent<UIManager>().root = root.transform;
        managerObject.SetActive(true);
        var go = new GameObject("ShopButton");
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonClickHandler>().MenuName = "shop";
        Runtime.Frames(1);
        button.Press();
        Assert.True(shop.gameObject.activeSelf);

        // With no Button on the object the handler can only report the problem, so the test looks
        // for a log entry naming it.
        var bare = new GameObject("Bare").AddComponent<ButtonClickHandler>();
        var log = CaptureLog();
        Runtime.Frames(1);
        Assert.Contains(log, e => e.Message.Contains("button"));
        _ = bare;
    }

    [Fact]
    public void A_billboard_faces_the_camera_and_about_the_vertical_only_when_asked()
    {
        var cam = new GameObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 5f, 5f);
        var free = new GameObject("Free").AddComponent<Billboard>();
        var upright = new GameObject("Upright").AddComponent<Billboard>();
        upright.yAxisOnly = true;
        Runtime.Frames(2);
        // The billboard stands at the origin, so its forward must be about (0, 0.707, 0.707),
        // pointing at the camera.
        Assert.True(Vector3.Dot(free.transform.forward, Vector3.Normalize(new Vector3(0f, 5f, 5f))) > 0.999f);
        // With the height dropped, (0, 5, 5) leaves only +Z. A billboard that still tilted would
        // give a dot product of about 0.707 and fail.
        Assert.True(Vector3.Dot(upright.transform.forward, Vector3.UnitZ) > 0.999f);
    }
}
