/*
 * Checks the lifetime of the purchase panel, both left alone and tapped. Spawn puts a panel under
 * a new canvas and gives it two callbacks that write "shown" and "hidden" into a list, so the
 * tests can tell from its entries which steps have run.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quabo.Scenes.Laboratory;

namespace Quabo.Scenes.Tests.Shop;

public class SuccessPanelTests : ScenesFixture
{
    PanelSuccessPurchased Spawn(List<string> heard)
    {
        var canvas = new GameObject("Views");
        canvas.AddComponent<Canvas>();
        var panel = EngineObject.Instantiate(SuccessPanel.Template(), canvas.transform);
        panel.Set(new ShopItemConfig { itemName = "store/unlock_barrel_name" }, p => heard.Add("shown " + Time.time.ToString("0.00")), p => heard.Add("hidden " + Time.time.ToString("0.00")));
        return panel;
    }

    [Fact]
    public void An_untouched_panel_is_shown_after_0_4_s_and_gone_3_2_s_after_it_appears()
    {
        var heard = new List<string>();
        var panel = Spawn(heard);
        Assert.Equal("Barrel", panel.nameItemText!.text);
        // At 1/60 s a frame, nothing is heard at 0.33 s and "shown" has come by 0.43 s. The panel
        // still lives at 3.1 s and is gone by 3.27 s.
        Runtime.Frames(20);
        Assert.Empty(heard);
        Runtime.Frames(6);
        Assert.Single(heard, h => h.StartsWith("shown", StringComparison.Ordinal));
        Runtime.Frames(160);
        Assert.True(EngineObject.IsAlive(panel));
        Runtime.Frames(10);
        Assert.False(EngineObject.IsAlive(panel));
        Assert.Equal(2, heard.Count);
        Assert.StartsWith("hidden", heard[1]);
    }

    [Fact]
    public void A_tap_anywhere_on_the_panel_ends_it_at_once_with_both_steps()
    {
        var heard = new List<string>();
        var panel = Spawn(heard);
        var tap = panel.transform.Find("SuccessPanelTap")!;
        Assert.Equal(panel.GetComponent<RectTransform>()!.rect.size, tap.GetComponent<RectTransform>()!.rect.size);
        Runtime.Frames(2);
        tap.GetComponent<Button>()!.onClick.Invoke();
        // Both callbacks run within the click, though neither was due yet. The count is read again
        // after the panel is gone, so a repeated callback would fail.
        Assert.Equal(2, heard.Count);
        Runtime.Frames(1);
        Assert.False(EngineObject.IsAlive(panel));
        Assert.Equal(2, heard.Count);
    }
}
