namespace Engine;

/// <summary>The ears of the scene; only an enabled listener on an active object hears anything.</summary>
[DisallowMultiple]
public sealed class AudioListener : Behaviour;
