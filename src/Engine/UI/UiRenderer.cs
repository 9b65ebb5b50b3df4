using System.Numerics;

namespace Engine.UI;

/// <summary>Draws the UI system's drawing list with raylib, inside the window's frame.</summary>
internal static class UiRenderer
{
    public static void Draw(UiSystem ui)
    {
        int before = UiPainter.drawCalls;
        DrawCommands(ui.DrawList, clip: true);
        ui.lastDrawCalls = UiPainter.drawCalls - before;
    }

    /// <summary>
    /// Draws the world-space canvases into the 3D pass of a camera whose view is <paramref name="view"/>: each canvas's
    /// commands under its transform, tested against the depth of what is already drawn but writing none, so the
    /// widgets of one canvas layer in drawing order as on screen.
    /// </summary>
    internal static void DrawWorld(Matrix4x4 view, int cullingMask)
    {
        var ui = Runtime.GetSystem<UiSystem>();
        if (ui is null || ui.WorldLists.Count == 0) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        Raylib_cs.Rlgl.DisableDepthMask();
        var saved = Raylib_cs.Rlgl.GetMatrixModelview();
        // Commands are laid out with rows growing downwards; the canvas's y grows upwards.
        var flip = Matrix4x4.CreateScale(1f, -1f, 1f);
        foreach (var (canvas, list) in ui.WorldLists)
        {
            if (!EngineObject.IsAlive(canvas) || !canvas.isActiveAndEnabled || list.count == 0) continue;
            if ((cullingMask & (1 << canvas.gameObject.layer)) == 0) continue;
            var model = flip * canvas.transform.localToWorldMatrix * view;
            Raylib_cs.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(model));
            DrawCommands(list, clip: false);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
        }
        Raylib_cs.Rlgl.SetMatrixModelView(saved);
        Raylib_cs.Rlgl.EnableDepthMask();
        Raylib_cs.Rlgl.EnableBackfaceCulling();
        Raylib_cs.Rlgl.SetCullFace(0);
    }

    static void DrawCommands(UiDrawList list, bool clip)
    {
        bool scissor = false;
        Rect current = default;
        for (int i = 0; i < list.count; i++)
        {
            ref readonly var c = ref list.commands[i];
            if (clip && (c.clipped != scissor || (c.clipped && c.clip != current)))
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
    }

    /// <summary>The GPU copy of an engine texture (a texture that cannot be uploaded draws as its colour).</summary>
    static bool Gpu(Texture? texture, out Raylib_cs.Texture2D result)
    {
        result = default;
        return EngineObject.IsAlive(texture) && RenderResources.TryGetTexture(texture!, out result) && result.Id != 0;
    }
}
