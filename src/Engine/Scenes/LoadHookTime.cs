namespace Engine;

public enum LoadHookTime
{
    /// <summary>Before the first scene's objects wake.</summary>
    BeforeFirstScene,
    /// <summary>After the first scene's objects have woken.</summary>
    AfterFirstScene,
}
