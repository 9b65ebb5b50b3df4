using Raylib_cs;

namespace Engine.UI;

/// <summary>Draws a whole texture (or a part, by <see cref="uvRect"/> in 0..1) without sprite data.</summary>
public sealed class RawImage : Graphic
{
    public Raylib_cs.Texture2D texture;
    public Rect uvRect = new(0, 0, 1, 1);

    public override float preferredWidth => texture.Width;
    public override float preferredHeight => texture.Height;

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        var col = drawColor;
        if (col.a * ctx.alpha <= 0f) return;
        bool textured = texture.Id != 0;
        ref var c = ref AddCommand(list, ctx, textured ? UiDrawCommand.Kind.Texture : UiDrawCommand.Kind.Fill, col);
        if (textured)
        {
            c.texture = texture;
            c.source = new Rectangle(uvRect.x * texture.Width, uvRect.y * texture.Height, uvRect.width * texture.Width, uvRect.height * texture.Height);
        }
    }
}
