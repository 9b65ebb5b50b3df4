namespace Engine.Animation;

/// <summary>Which clock an animator follows: game time, or real time that runs on while the game is paused.</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }
