using System.Numerics;

namespace Engine;

/// <summary>One line of an input script: what happens, in which frame. Unused fields stay default; <see cref="Wheel"/> is in notches.</summary>
public readonly record struct InputScriptEvent(int Frame, InputScriptEventKind Kind, Key Key = Key.None, int Button = 0, int FingerId = 0, Vector2 Position = default, int Line = 0, float Wheel = 0f, string? Name = null);
