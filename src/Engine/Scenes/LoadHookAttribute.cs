namespace Engine;

/// <summary>Marks a static parameterless method that the engine calls once around the first scene load.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LoadHookAttribute(LoadHookTime when) : Attribute
{
    public LoadHookTime When { get; } = when;
}
