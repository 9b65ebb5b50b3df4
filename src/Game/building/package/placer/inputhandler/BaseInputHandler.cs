using Engine;

namespace Trellmark.Features.Runtime.Buildings.Placer.InputHandler;

/// <summary>Base of the drivers that turn keys, buttons or the wheel into placer calls.</summary>
public abstract class BaseInputHandler : Behaviour
{
    public BuildingPlacer? m_Placer;

    public BuildingPlacer? Placer => m_Placer == null ? m_Placer = BuildingPlacer.Instance : m_Placer;
}
