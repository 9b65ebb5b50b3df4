using Engine;

namespace Trellmark.Features.Runtime.Buildings.Placer.InputHandler;

/// <summary>A keyboard key or a mouse button, as the building shortcuts bind them.</summary>
[Serializable]
public readonly record struct InputKey(Key Key, int MouseButton = -1)
{
    public static InputKey Mouse(int button) => new(Key.None, button);

    public static implicit operator InputKey(Key key) => new(key);

    public bool IsMouseButton => MouseButton >= 0;

    /// <summary>Went down this frame on the keyboard or the mouse.</summary>
    public bool GetDown() => IsMouseButton ? Input.GetMouseButtonDown(MouseButton) : Key != Key.None && Input.GetKeyDown(Key);

    /// <summary>The name the virtual buttons know the binding by, after "Key".</summary>
    public string Name => IsMouseButton ? "Mouse" + MouseButton : Key.ToString();
}
