/*
 * Emits one draw command for a rectangular image. The command shows the part of the texture chosen
 * by uvRect, or a plain fill in the draw colour when no live texture is set.
 */
namespace Engine.UI;

/// <summary>Draws a whole texture (or a part, by <see cref="uvRect"/> in 0..1) without sprite data.</summary>
public sealed class RawImage : Graphic
{
    [Serialized] Texture? textureValue;
    [Serialized] Rect uvRectValue = new(0, 0, 1, 1);

    public Texture? texture { get => textureValue; set => UiSystem.SetRef(ref textureValue, value); }
    public Rect uvRect { get => uvRectValue; set => UiSystem.SetLook(ref uvRectValue, value); }

    public override float preferredWidth => texture?.width ?? 0;
    public override float preferredHeight => texture?.height ?? 0;

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        var col = drawColor;
        // Colour alpha and the context's alpha multiply, so either one at zero skips the command.
        if (col.a * ctx.alpha <= 0f) return;
        bool textured = IsAlive(texture);
        ref var c = ref AddCommand(list, ctx, textured ? UiDrawCommand.Kind.Texture : UiDrawCommand.Kind.Fill, col);
        if (textured)
        {
            var t = texture!;
            c.texture = t;
            // Fractions become texels: uvRect (0.5, 0, 0.5, 1) on a 256 by 128 texture gives (128,
            // 0, 128, 128).
            c.source = new Raylib_cs.Rectangle(uvRect.x * t.width, uvRect.y * t.height, uvRect.width * t.width, uvRect.height * t.height);
        }
    }
}
