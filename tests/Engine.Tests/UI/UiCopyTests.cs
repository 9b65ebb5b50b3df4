/*
 * Sets layout sizes, a priority and an image fill on a template, clones it under the canvas with
 * EngineObject.Instantiate and reads the values back from the clone's own components, so a field
 * that cloning skipped would fail the comparison.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiCopyTests : UiFixture
{
    [Fact]
    public void A_copied_template_keeps_its_layout_sizes_and_image_fill()
    {
        var template = Widget<LayoutElement>("Row", Canvas.transform, new Vector2(100, 20));
        template.preferredWidth = 120;
        template.minHeight = 18;
        template.flexibleWidth = 2;
        template.layoutPriority = 3;
        var image = template.gameObject.AddComponent<Image>();
        image.fillAmount = 0.25f;

        var copy = EngineObject.Instantiate(template.gameObject, Canvas.transform);
        var element = copy.GetComponent<LayoutElement>()!;

        Assert.Equal((120f, 18f, 2f, 3), (element.preferredWidth, element.minHeight, element.flexibleWidth, element.layoutPriority));
        Assert.Equal(0.25f, copy.GetComponent<Image>()!.fillAmount);
    }
}
