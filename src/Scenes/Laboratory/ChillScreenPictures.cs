/*
 * Paints small pixel-art screen pictures from arithmetic and a tiny built-in font, with no image
 * assets. Each public method fills a fresh Canvas per picture, painting back to front because
 * later fills overwrite earlier ones, and Canvas.Picture turns the result into a texture.
 * Positions derive from the frame number and fixed formulas, never from random numbers or a clock,
 * so repeated calls paint the same images. Each call creates new textures, which the caller
 * receives and has to show in turn.
 */
using Engine;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The pictures the chill rooms' screens cycle through, painted in code: an arcade title screen with a blinking
/// "insert coin" and a little running game, a laptop desktop and a code editor that scrolls.
/// </summary>
public static class ChillScreenPictures
{
    /// <summary>
    /// The coordinates in the painting methods are written for these sizes, so changing one means
    /// moving the artwork too.
    /// </summary>
    const int ArcadeWidth = 64, ArcadeHeight = 48, LaptopWidth = 64, LaptopHeight = 40;

    static readonly Color Night = new(0.05f, 0.04f, 0.14f), Star = new(0.85f, 0.85f, 1f), TitleYellow = new(1f, 0.85f, 0.2f);
    static readonly Color TitleRed = new(0.95f, 0.3f, 0.25f), CoinGreen = new(0.4f, 1f, 0.5f), Sky = new(0.35f, 0.7f, 1f);
    static readonly Color Grass = new(0.25f, 0.75f, 0.3f), Dirt = new(0.55f, 0.35f, 0.2f), Robot = new(0.85f, 0.88f, 0.95f);
    static readonly Color Visor = new(0.2f, 0.9f, 1f), Spike = new(0.9f, 0.25f, 0.3f), Coin = new(1f, 0.85f, 0.15f);
    static readonly Color Desktop = new(0.18f, 0.45f, 0.75f), DesktopLow = new(0.1f, 0.28f, 0.55f), Taskbar = new(0.12f, 0.13f, 0.17f);
    static readonly Color Editor = new(0.11f, 0.12f, 0.15f), Gutter = new(0.17f, 0.18f, 0.22f), Caret = new(0.95f, 0.95f, 0.95f);
    static readonly Color[] Syntax = { new(0.55f, 0.75f, 1f), new(0.85f, 0.6f, 0.95f), new(0.6f, 0.9f, 0.55f), new(0.95f, 0.8f, 0.5f), new(0.75f, 0.78f, 0.82f) };

    /// <summary>Title screen: the first and last with "insert coin" lit, the middle without; the stars twinkle.</summary>
    public static Texture2D[] ArcadeIdle()
    {
        var pictures = new Texture2D[3];
        for (int f = 0; f < 3; f++)
        {
            var c = new Canvas(ArcadeWidth, ArcadeHeight, Night);
            for (int i = 0; i < 14; i++)
            {
                // The multipliers scatter the stars while keeping each in the same place in every
                // frame; star 1 is always at (28, 20). Only the test below depends on the frame,
                // hiding a different third of them each time.
                int x = (i * 23 + 5) % ArcadeWidth, y = (i * 17 + 3) % ArcadeHeight;
                if ((i + f) % 3 != 0) c.Fill(x, y, 1, 1, Star);
            }
            // The red copy goes first, one pixel right and down, so the yellow one painted over it
            // leaves a drop shadow.
            c.Text("ROBO", 11, 6, 3, TitleRed);
            c.Text("ROBO", 10, 5, 3, TitleYellow);
            c.Text("RUN", 16, 23, 3, TitleYellow);
            if (f != 1) c.Text("INSERT COIN", 11, 40, 1, CoinGreen);
            pictures[f] = c.Picture("Arcade Idle " + f);
        }
        return pictures;
    }

    /// <summary>The game: a robot running over the grass, spikes and a coin scrolling by, the score counting up.</summary>
    public static Texture2D[] ArcadePlaying()
    {
        var pictures = new Texture2D[4];
        for (int f = 0; f < 4; f++)
        {
            var c = new Canvas(ArcadeWidth, ArcadeHeight, Sky);
            // Clouds drift 2 pixels a frame against 8 for the spikes, which makes them look far
            // off. Subtracting 6 after the wrap lets a cloud hang partly off the left edge, where
            // Fill clips it.
            for (int i = 0; i < 3; i++) c.Fill((i * 26 + 40 - f * 2) % 72 - 6, 8 + i * 4, 10, 3, Color.white);
            c.Fill(0, 36, ArcadeWidth, 3, Grass);
            c.Fill(0, 39, ArcadeWidth, 9, Dirt);
            for (int i = 0; i < 2; i++)
            {
                // The second spike starts at 26, 18, 10 and 2 over the four frames and is 7 wide.
                // The robot covers columns 14 to 20, so they overlap in frames 1 and 2, exactly
                // when it hops. Changing the speed, spacing or robot position means choosing the
                // hop frames again.
                int x = (i * 34 + 60 - f * 8) % 68;
                for (int row = 0; row < 4; row++) c.Fill(x + 3 - row, 32 + row, 1 + 2 * row, 1, Spike);
            }
            // Adding the width before the remainder keeps the operand from going negative, since
            // C# would then give a negative result.
            int coinX = (52 - f * 8 + 64) % 64;
            c.Fill(coinX, 22, 3, 4, Coin);
            // The robot hops on the second and third frame, over the spike passing under it.
            int lift = f is 1 or 2 ? 5 : 0;
            int rx = 14, ry = 24 - lift;
            c.Fill(rx, ry, 7, 6, Robot);
            c.Fill(rx + 3, ry + 2, 4, 2, Visor);
            c.Fill(rx + 1, ry + 6, 5, 3, Robot);
            // The legs alternate between apart and together: their left edges are 3 pixels apart
            // on even frames and 1 on odd ones.
            int step = f % 2;
            c.Fill(rx + 1 + step, ry + 9, 2, 3, Taskbar);
            c.Fill(rx + 4 - step, ry + 9, 2, 3, Taskbar);
            c.Text("SCORE " + (120 + f * 10).ToString(System.Globalization.CultureInfo.InvariantCulture), 2, 2, 1, Color.white);
            pictures[f] = c.Picture("Arcade Playing " + f);
        }
        return pictures;
    }

    /// <summary>A desktop: a blue wallpaper, a few icons, a taskbar with its clock.</summary>
    public static Texture2D LaptopIdle()
    {
        var c = new Canvas(LaptopWidth, LaptopHeight, Desktop);
        // The blend fraction grows from 0 at row 20 to 0.95 at the last row; the taskbar later
        // covers the rows from 35 down.
        for (int y = 20; y < LaptopHeight; y++) c.Fill(0, y, LaptopWidth, 1, Color.Lerp(Desktop, DesktopLow, (y - 20) / 20f));
        Color[] icons = { new(0.95f, 0.8f, 0.3f), new(0.9f, 0.9f, 0.92f), new(0.5f, 0.85f, 0.45f), new(0.9f, 0.45f, 0.4f) };
        for (int i = 0; i < icons.Length; i++)
        {
            c.Fill(3, 3 + i * 8, 5, 5, icons[i]);
            c.Fill(3, 9 + i * 8, 5, 1, new Color(0.85f, 0.9f, 1f));
        }
        c.Fill(0, 35, LaptopWidth, 5, Taskbar);
        c.Fill(1, 36, 3, 3, Visor);
        // The space has no glyph but still advances the pen, leaving a gap between hours and
        // minutes.
        c.Text("12 00", 44, 35, 1, Color.white);
        return c.Picture("Laptop Desktop");
    }

    /// <summary>The editor: coloured lines of code, one line further down the file each picture.</summary>
    public static Texture2D[] LaptopWorking()
    {
        var pictures = new Texture2D[3];
        for (int f = 0; f < 3; f++)
        {
            var c = new Canvas(LaptopWidth, LaptopHeight, Editor);
            c.Fill(0, 0, 7, LaptopHeight, Gutter);
            c.Fill(0, 0, LaptopWidth, 3, Taskbar);
            for (int row = 0; row < 9; row++)
            {
                // Everything about a row's look derives from this line number, so code scrolls
                // consistently: row 2 of one picture reappears as row 0 of the next, two lines on.
                int line = row + f * 2;
                int y = 5 + row * 4;
                c.Fill(2, y, 3, 2, new Color(0.4f, 0.42f, 0.48f));
                int indent = 9 + (line * 7 % 5 == 0 ? 0 : line * 3 % 3 * 4);
                int x = indent;
                for (int word = 0; word < 1 + line * 5 % 4; word++)
                {
                    int length = 4 + (line * 11 + word * 7) % 12;
                    if (x + length >= LaptopWidth - 2) break;
                    c.Fill(x, y, length, 2, Syntax[(line + word * 2) % Syntax.Length]);
                    x += length + 3;
                }
                // Here x is already past the last word and its gap, so the caret stands 3 pixels
                // after the text. It stays on the seventh screen row while the code moves.
                if (row == 6) c.Fill(x, y - 1, 1, 4, Caret);
            }
            pictures[f] = c.Picture("Laptop Code " + f);
        }
        return pictures;
    }

    /// <summary>Pixels with the origin at the top-left, as one paints; pictures store them bottom row first.</summary>
    sealed class Canvas
    {
        /// <summary>
        /// Within this class the name Canvas means this pixel buffer, not the UI component that
        /// other scenes add to objects.
        /// </summary>
        readonly int width, height;
        readonly Color[] pixels;

        public Canvas(int width, int height, Color background)
        {
            this.width = width;
            this.height = height;
            pixels = new Color[width * height];
            Array.Fill(pixels, background);
        }

        /// <summary>
        /// The rectangle is clipped to the picture, so shapes may hang over any edge, and a width
        /// or height of zero paints nothing. The row is flipped on writing: in a 64 by 48 picture
        /// the top-left pixel goes to index 47 * 64 = 3008.
        /// </summary>
        public void Fill(int x, int y, int w, int h, Color color)
        {
            for (int py = Math.Max(0, y); py < Math.Min(height, y + h); py++)
                for (int px = Math.Max(0, x); px < Math.Min(width, x + w); px++)
                    pixels[(height - 1 - py) * width + px] = color;
        }

        public void Text(string text, int x, int y, int scale, Color color)
        {
            foreach (char ch in text)
            {
                // In each glyph row the highest of three bits is the left column: 6 is binary 110
                // and paints the left and middle ones. A character without a glyph paints nothing,
                // but the pen still moves 4 cells, three for the letter and one for the gap.
                if (Glyphs.TryGetValue(ch, out var rows))
                    for (int r = 0; r < 5; r++)
                        for (int col = 0; col < 3; col++)
                            if ((rows[r] >> (2 - col) & 1) == 1) Fill(x + col * scale, y + r * scale, scale, scale, color);
                x += 4 * scale;
            }
        }

        public Texture2D Picture(string name)
        {
            // Point filtering keeps the pixels as hard-edged squares when the small picture is
            // stretched over a screen.
            var picture = new Texture2D(width, height) { name = name, filterMode = FilterMode.Point };
            picture.SetPixels(pixels);
            picture.Apply();
            return picture;
        }
    }

    // A 3 x 5 pixel font, each row's three bits left to right; only what the screens write.
    static readonly Dictionary<char, int[]> Glyphs = new()
    {
        ['A'] = new[] { 2, 5, 7, 5, 5 },
        ['B'] = new[] { 6, 5, 6, 5, 6 },
        ['C'] = new[] { 3, 4, 4, 4, 3 },
        ['E'] = new[] { 7, 4, 6, 4, 7 },
        ['I'] = new[] { 7, 2, 2, 2, 7 },
        ['N'] = new[] { 6, 5, 5, 5, 5 },
        ['O'] = new[] { 2, 5, 5, 5, 2 },
        ['R'] = new[] { 6, 5, 6, 5, 5 },
        ['S'] = new[] { 3, 4, 2, 1, 6 },
        ['T'] = new[] { 7, 2, 2, 2, 2 },
        ['U'] = new[] { 5, 5, 5, 5, 7 },
        ['0'] = new[] { 7, 5, 5, 5, 7 },
        ['1'] = new[] { 2, 6, 2, 2, 7 },
        ['2'] = new[] { 6, 1, 2, 4, 7 },
        ['3'] = new[] { 6, 1, 2, 1, 6 },
        ['4'] = new[] { 5, 5, 7, 1, 1 },
        ['5'] = new[] { 7, 4, 6, 1, 6 },
        ['6'] = new[] { 3, 4, 7, 5, 7 },
        ['7'] = new[] { 7, 1, 2, 2, 2 },
        ['8'] = new[] { 7, 5, 7, 5, 7 },
        ['9'] = new[] { 7, 5, 7, 1, 6 },
    };
}
