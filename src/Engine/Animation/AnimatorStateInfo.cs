namespace Engine;

/// <summary>A snapshot of one animator layer's current state.</summary>
public struct AnimatorStateInfo
{
    public string name;
    /// <summary>Playback position in loops: 1.5 is half-way through the second loop.</summary>
    public float normalizedTime;
    /// <summary>Length of one loop in seconds.</summary>
    public float length;
    public bool loop;

    public readonly bool IsName(string stateName) => name == stateName;
}
