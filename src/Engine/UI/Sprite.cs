using System.Numerics;
namespace Engine.UI;

/// <summary>A region of a texture with nine-slice borders; with no texture it draws as a plain coloured quad.</summary>
public sealed class Sprite
{
    public string name = "";
    public Texture? texture;
    /// <summary>Region in texture pixels from the bottom-left corner, as the engine's textures count rows.</summary>
    public Rect rect;
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border;
    public Vector2 pivot = new(0.5f, 0.5f);
    public float pixelsPerUnit = 100f;

    public bool hasTexture => EngineObject.IsAlive(texture);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
        => new() { texture = texture, rect = rect, pivot = pivot, pixelsPerUnit = pixelsPerUnit, border = border };

    /// <summary>An untextured sprite of a nominal size, drawn as a flat quad.</summary>
    public static Sprite Plain(float width = 32, float height = 32, Vector4 border = default)
        => new() { rect = new Rect(0, 0, width, height), border = border };
}
