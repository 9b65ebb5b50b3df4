/*
 * Checks that a LocalizeImage component swaps the sprite of the Image on the same object when
 * LocalizationPackage.CurrentLanguage changes. The constructor refills the static language list
 * and selects English before a test runs. Build then sets the starting sprite, adds a Russian
 * entry and runs one frame, and the tests switch languages and compare sprites by reference.
 */
using Engine;
using Engine.Localization;
using Engine.UI;

namespace Game.Tests.Core;

public class LocalizeImageTests : GameFixture
{
    readonly Sprite original = Sprite.Plain(), russian = Sprite.Plain();

    public LocalizeImageTests()
    {
        LocalizationPackage.Clear();
        LocalizationPackage.AddLanguage(new LanguageData { name = "English", code = "en", order = 0 });
        LocalizationPackage.AddLanguage(new LanguageData { name = "Russian", code = "ru", order = 1 });
        LocalizationPackage.AddLanguage(new LanguageData { name = "Spanish", code = "es", order = 2 });
        LocalizationPackage.CurrentLanguage = "English";
    }

    (Image image, LocalizeImage localize) Build()
    {
        var go = new GameObject("banner");
        var image = go.AddComponent<Image>();
        image.sprite = original;
        var localize = go.AddComponent<LocalizeImage>();
        // Russian alone gets an entry, which leaves Spanish as a registered language with no
        // picture of its own.
        localize.settings.Add(new LocalizeImage.Settings { language = "Russian", image = russian });
        Runtime.Frame();
        return (image, localize);
    }

    [Fact]
    public void Picture_follows_the_language_and_falls_back_to_the_starting_one()
    {
        var (image, _) = Build();
        Assert.Same(original, image.sprite);

        LocalizationPackage.CurrentLanguage = "Russian";
        // No frame runs after the switch, so the sprite must change within the assignment itself.
        Assert.Same(russian, image.sprite);

        LocalizationPackage.CurrentLanguage = "Spanish";
        Assert.Same(original, image.sprite);
    }

    [Fact]
    public void Language_change_after_the_image_is_gone_touches_nothing()
    {
        var (image, _) = Build();
        var log = CaptureLog();
        EngineObject.DestroyImmediate(image.gameObject);

        LocalizationPackage.CurrentLanguage = "Russian";

        Assert.Same(original, image.sprite);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Error);
    }
}
