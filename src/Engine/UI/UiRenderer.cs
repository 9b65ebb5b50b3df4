using System.Numerics;

namespace Engine.UI;

/// <summary>Draws the UI system's drawing list with raylib, inside the window's frame.</summary>
internal static class UiRenderer
{
    public static void Draw(UiSystem ui)
    {
        var list = ui.DrawList;
        int before = UiPainter.drawCalls;
        bool scissor = false;
        Rect current = default;
        for (int i = 0; i < list.count; i++)
        {
            ref readonly var c = ref list.commands[i];
            if (c.clipped != scissor || (c.clipped && c.clip != current))
            {
                if (scissor) UiPainter.EndClip();
                scissor = c.clipped;
                current = c.clip;
                if (scissor) UiPainter.BeginClip(current);
            }
            switch (c.kind)
            {
                case UiDrawCommand.Kind.Fill: UiPainter.Fill(c.rect, c.color); break;
                case UiDrawCommand.Kind.Texture:
                    if (Gpu(c.texture, out var tex)) UiPainter.Texture(tex, c.source, c.rect, c.color);
                    else UiPainter.Fill(c.rect, c.color);
                    break;
                case UiDrawCommand.Kind.NineSlice:
                    if (Gpu(c.texture, out var sliced)) UiPainter.NineSlice(sliced, c.source, c.border, c.scale, c.rect, c.color);
                    else UiPainter.Fill(c.rect, c.color);
                    break;
                case UiDrawCommand.Kind.Polygon:
                    Gpu(c.texture, out var fanTex);
                    UiPainter.Fan(list.vertices, c.first, c.count, fanTex, c.source, c.color);
                    break;
                case UiDrawCommand.Kind.Text when c.text is not null:
                    var t = c.text;
                    var regular = t.font ?? UiFont.Default;
                    var bold = t.font is null || t.font == UiFont.Default ? UiFont.Bold : t.font;
                    UiPainter.Glyphs(t.layout.glyphs, regular, bold, new Vector2(c.rect.x, c.rect.y), c.scale, c.color, c.first == 1);
                    break;
            }
        }
        if (scissor) UiPainter.EndClip();
        ui.lastDrawCalls = UiPainter.drawCalls - before;
    }

    /// <summary>The GPU copy of an engine texture (a texture that cannot be uploaded draws as its colour).</summary>
    static bool Gpu(Texture? texture, out Raylib_cs.Texture2D result)
    {
        result = default;
        return EngineObject.IsAlive(texture) && RenderResources.TryGetTexture(texture!, out result) && result.Id != 0;
    }
}
