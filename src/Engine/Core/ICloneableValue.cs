namespace Engine;

/// <summary>A value type or record that knows how to copy itself, remapping the engine objects it holds.</summary>
public interface ICloneableValue
{
    object CloneWith(Func<object?, object?> cloneReference);
}
