namespace Engine.Animation;

/// <summary>How a condition tests its parameter: If and IfNot for bools and triggers, the rest against the threshold.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
