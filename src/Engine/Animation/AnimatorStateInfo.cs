namespace Engine.Animation;

/// <summary>A snapshot of one animator layer's current state.</summary>
public struct AnimatorStateInfo
{
    public string name;
    /// <summary>Playback position in loops: 1.5 is half-way through the second loop. A state that does not loop keeps counting past 1 while its last pose holds.</summary>
    public float normalizedTime;
    /// <summary>Length of one loop in seconds.</summary>
    public float length;
    public bool loop;
    /// <summary>The state's own speed times its speed-multiplier parameter.</summary>
    public float speed;

    public readonly bool IsName(string stateName) => name == stateName;
}
