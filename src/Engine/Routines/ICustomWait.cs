using System.Collections;

namespace Engine;

/// <summary>A wait that is asked each frame whether it still holds.</summary>
public interface ICustomWait
{
    bool KeepWaiting { get; }
}
