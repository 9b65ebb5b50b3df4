/*
 * Checks the JSON that UiDump produces for a screen, with one record per element keyed by its path
 * in the hierarchy. The tests build a small tree, run a frame so that it is laid out, then parse
 * the dump from a file or straight from ToJson. The last test takes the route a user would,
 * pressing the dump key and looking for the file in the data folder.
 */
using System.Numerics;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.UI;

public class UiDumpTests : UiFixture
{
    [Fact]
    public void Dump_describes_each_element_of_a_small_screen()
    {
        var panel = Box("Panel", Canvas.transform, new Vector2(400, 300));
        panel.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.8f;
        var title = Widget<Text>("Title", panel.transform, new Vector2(300, 40), new Vector2(0, 100));
        title.text = "Привет, лаборатория!";
        var play = Widget<Button>("Play", panel.transform, new Vector2(120, 40));
        play.gameObject.AddComponent<Image>();
        Widget<Text>("Label", play.transform, new Vector2(120, 40)).text = "Play";
        play.interactable = false;
        var volume = Widget<Slider>("Volume", panel.transform, new Vector2(200, 20), new Vector2(0, -80));
        volume.value = 0.25f;
        var hidden = Widget<Image>("Hidden", panel.transform, new Vector2(10, 10));
        hidden.gameObject.SetActive(false);
        // Placed 2000 units right of the canvas centre, far outside the 800-pixel screen, to give
        // an active element that is still not visible.
        var offscreen = Widget<Image>("Away", Canvas.transform, new Vector2(10, 10), new Vector2(2000, 0));
        Runtime.Frame();

        var path = Path.Combine(DataDir, "dumps", "ui.json");
        UiDump.Write(path);
        // ToDictionary throws on a repeated key, so this also requires each path to be unique.
        var records = JArray.Parse(File.ReadAllText(path)).Cast<JObject>().ToDictionary(r => (string)r["path"]!);

        // Parents come before their children and siblings keep creation order; the inactive and
        // off-screen elements are listed too.
        Assert.Equal(new[] { "Canvas", "Canvas/Panel", "Canvas/Panel/Title", "Canvas/Panel/Play", "Canvas/Panel/Play/Label",
            "Canvas/Panel/Volume", "Canvas/Panel/Hidden", "Canvas/Away" }, records.Keys);
        var p = records["Canvas/Panel"];
        Assert.Equal("Image", (string)p["type"]!);
        // Centred on the 800 x 600 screen: (800 - 400) / 2 = 200 and (600 - 300) / 2 = 150.
        Assert.Equal(new[] { 200.0, 150, 400, 300 }, p["rect"]!.Select(v => (double)v));
        // The image's own alpha times the group's: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4, (double)p["alpha"]!, 3);
        Assert.True((bool)p["visible"]!);
        Assert.Equal("Привет, лаборатория!", (string)records["Canvas/Panel/Title"]!["text"]!);
        var b = records["Canvas/Panel/Play"];
        // The object also carries an Image, but the Button decides the type, and the text below
        // comes from its child label.
        Assert.Equal("Button", (string)b["type"]!);
        Assert.False((bool)b["interactable"]!);
        Assert.Equal("Play", (string)b["text"]!);
        Assert.Equal(0.25, (double)records["Canvas/Panel/Volume"]!["value"]!, 3);
        Assert.False((bool)records["Canvas/Panel/Hidden"]!["visible"]!);
        Assert.False((bool)records["Canvas/Away"]!["visible"]!);

        group.alpha = 0;
        // No frame runs after the change, so the dump has to work out the group's alpha when it is
        // called. The path prefix covers the panel and its descendants.
        Assert.All(JArray.Parse(UiDump.ToJson()).Where(r => ((string)r["path"]!).StartsWith("Canvas/Panel")), r => Assert.False((bool)r["visible"]!));
        _ = offscreen;
    }

    [Fact]
    public void Images_and_buttons_drawn_with_an_image_name_their_sprite()
    {
        var icon = Widget<Image>("Icon", Canvas.transform, new Vector2(40, 40));
        icon.sprite = new Sprite { name = "PlayerTake" };
        Widget<Image>("Bare", Canvas.transform, new Vector2(40, 40));
        // The button has no Image of its own; its sprite name comes from the child set as
        // targetGraphic.
        var act = Widget<Button>("Act", Canvas.transform, new Vector2(100, 100), new Vector2(200, 0));
        var face = Widget<Image>("Face", act.transform, new Vector2(100, 100));
        face.sprite = new Sprite { name = "PlayerBase" };
        act.targetGraphic = face;
        Runtime.Frame();

        var records = JArray.Parse(UiDump.ToJson()).Cast<JObject>().ToDictionary(r => (string)r["path"]!);
        Assert.Equal("PlayerTake", (string?)records["Canvas/Icon"]["sprite"]);
        // The key must be missing altogether, since a JSON null would be returned as a token that
        // is not null.
        Assert.Null(records["Canvas/Bare"]["sprite"]);
        Assert.Equal("PlayerBase", (string?)records["Canvas/Act"]["sprite"]);
        // A later change of sprite shows in the next dump.
        face.sprite = new Sprite { name = "PlayerShoot" };
        records = JArray.Parse(UiDump.ToJson()).Cast<JObject>().ToDictionary(r => (string)r["path"]!);
        Assert.Equal("PlayerShoot", (string?)records["Canvas/Act/Face"]["sprite"]);
    }

    [Fact]
    public void Dump_key_writes_the_file_into_the_data_folder()
    {
        Widget<Text>("Hello", Canvas.transform, new Vector2(100, 30)).text = "Hi";
        Runtime.Frame();
        // The key is only acted on during the next frame, so the file is looked for after it.
        InputFeed.SetKey(Key.F9, true);
        Runtime.Frame();
        var file = Path.Combine(DataDir, UiDump.FileName);
        Assert.True(File.Exists(file));
        Assert.Contains(JArray.Parse(File.ReadAllText(file)), r => (string?)r["text"] == "Hi");
    }
}
