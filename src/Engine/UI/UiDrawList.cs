using System.Numerics;

namespace Engine.UI;

/// <summary>The frame's UI drawing in order, rebuilt each frame into reused buffers.</summary>
public sealed class UiDrawList
{
    internal UiDrawCommand[] commands = new UiDrawCommand[256];
    internal int count;
    /// <summary>Polygon vertices: position in window pixels and texture coordinates 0..1.</summary>
    internal readonly List<(Vector2 pos, Vector2 uv)> vertices = new();

    public int Count => count;
    public ref readonly UiDrawCommand this[int index] => ref commands[index];

    internal ref UiDrawCommand Add()
    {
        if (count == commands.Length) Array.Resize(ref commands, count * 2);
        ref var c = ref commands[count++];
        c = default;
        return ref c;
    }

    internal void Clear()
    {
        count = 0;
        vertices.Clear();
    }
}
