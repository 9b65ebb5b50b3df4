using System.Numerics;
using Raylib_cs;

namespace Engine.UI;

/// <summary>Raylib drawing shared by the retained UI and the immediate-mode GUI. Window only.</summary>
internal static class UiPainter
{
    public static int drawCalls;

    static void Counted() { drawCalls++; RenderStats.drawCalls++; }

    public static Raylib_cs.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static void Fill(Rect r, Color c)
    {
        Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), ToRl(c));
        Counted();
    }

    public static void Frame(Rect r, float thickness, Color c)
    {
        Raylib.DrawRectangleLinesEx(new Rectangle(r.x, r.y, r.width, r.height), thickness, ToRl(c));
        Counted();
    }

    /// <summary>
    /// Draws part of an engine texture. Engine textures (and render targets) keep their rows bottom-up, so
    /// <paramref name="src"/> is in pixels from the bottom-left corner and the picture is turned upright here.
    /// </summary>
    public static void Texture(Raylib_cs.Texture2D tex, Rectangle src, Rect dst, Color c)
    {
        // A negative source height makes raylib sample from the top of the region down to its bottom row.
        var flipped = new Rectangle(src.X, src.Y, src.Width, -src.Height);
        Raylib.DrawTexturePro(tex, flipped, new Rectangle(dst.x, dst.y, dst.width, dst.height), Vector2.Zero, 0f, ToRl(c));
        Counted();
    }

    /// <summary>Nine pieces: corners at border size times <paramref name="scale"/>, edges and centre stretched.</summary>
    public static void NineSlice(Raylib_cs.Texture2D tex, Rectangle src, Vector4 border, float scale, Rect dst, Color c)
    {
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        float dl = l * scale, db = b * scale, dr = r * scale, dt = t * scale;
        float k = MathF.Min(1f, MathF.Min(dst.width / MathF.Max(0.001f, dl + dr), dst.height / MathF.Max(0.001f, dt + db)));
        dl *= k; dr *= k; dt *= k; db *= k;
        Span<float> sx = stackalloc float[] { src.X, src.X + l, src.X + src.Width - r, src.X + src.Width };
        // Source rows run bottom-up, destination rows top-down: the top slice comes from the highest rows.
        Span<float> sy = stackalloc float[] { src.Y + src.Height, src.Y + src.Height - t, src.Y + b, src.Y };
        Span<float> dx = stackalloc float[] { dst.x, dst.x + dl, dst.xMax - dr, dst.xMax };
        Span<float> dy = stackalloc float[] { dst.y, dst.y + dt, dst.yMax - db, dst.yMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float rows = sy[j] - sy[j + 1];
                if (sx[i + 1] - sx[i] <= 0 || rows <= 0 || dx[i + 1] - dx[i] <= 0 || dy[j + 1] - dy[j] <= 0) continue;
                Texture(tex, new Rectangle(sx[i], sy[j + 1], sx[i + 1] - sx[i], rows),
                    Rect.MinMaxRect(dx[i], dy[j], dx[i + 1], dy[j + 1]), c);
            }
    }

    /// <summary>A triangle fan (first vertex the centre), textured when a texture is given.</summary>
    public static void Fan(List<(Vector2 pos, Vector2 uv)> v, int first, int count, Raylib_cs.Texture2D tex, Rectangle src, Color c)
    {
        if (count < 3) return;
        var col = ToRl(c);
        bool textured = tex.Id != 0;
        float tw = textured ? tex.Width : 1, th = textured ? tex.Height : 1;
        Rlgl.SetTexture(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        var centre = v[first];
        for (int i = first + 1; i + 1 < first + count; i++)
        {
            // Back faces are culled when the batch is flushed: emit every triangle counter-clockwise as seen.
            var a = v[i].pos - centre.pos; var b = v[i + 1].pos - centre.pos;
            bool ccw = a.X * b.Y - a.Y * b.X < 0;
            Vertex(centre, textured, src, tw, th);
            Vertex(ccw ? v[i] : v[i + 1], textured, src, tw, th);
            Vertex(ccw ? v[i + 1] : v[i], textured, src, tw, th);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Counted();
    }

    static void Vertex((Vector2 pos, Vector2 uv) p, bool textured, Rectangle src, float tw, float th)
    {
        // uv.Y runs down the screen; texture rows run up.
        if (textured) Rlgl.TexCoord2f((src.X + p.uv.X * src.Width) / tw, (src.Y + (1 - p.uv.Y) * src.Height) / th);
        else Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(p.pos.X, p.pos.Y);
    }

    /// <summary>Draws laid-out glyphs with their upper-left at <paramref name="origin"/>, <paramref name="scale"/> pixels per unit.</summary>
    public static void Glyphs(List<TextGlyph> glyphs, UiFont regular, UiFont bold, Vector2 origin, float scale, Color tint, bool useTintOnly)
    {
        if (!regular.CanDraw) return;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var font = g.bold ? bold : regular;
            var c = useTintOnly ? tint : g.color * tint;
            Raylib.DrawTexturePro(font.Texture, g.source,
                new Rectangle(origin.X + g.x * scale, origin.Y + g.y * scale, g.width * scale, g.height * scale),
                Vector2.Zero, 0f, ToRl(c));
        }
        Counted();
    }

    static readonly TextLayout guiLayout = new();

    /// <summary>One line (or wrapped block) of text in window pixels.</summary>
    public static void Text(string text, Rect r, float size, Color c, TextAnchor align, bool wrap, bool rich = true)
    {
        var s = new TextLayout.Settings
        {
            font = UiFont.Default, boldFont = UiFont.Bold, size = size, lineSpacing = 1f, rich = rich, wrap = wrap,
            truncate = false, color = Color.white, alignment = align, boxWidth = r.width, boxHeight = r.height,
        };
        guiLayout.Build(text, s);
        Glyphs(guiLayout.glyphs, UiFont.Default, UiFont.Bold, new Vector2(r.x, r.y), 1f, c, false);
    }

    public static void BeginClip(Rect r) => Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(MathF.Max(0, r.width)), (int)MathF.Ceiling(MathF.Max(0, r.height)));
    public static void EndClip() => Raylib.EndScissorMode();
}
