using Utility.EventBusSystem.Interfaces;

namespace _Game.Scripts.Items;

/// <summary>A part came onto or left a balance scale's pan.</summary>
public sealed class LibreEvent : IEvent
{
    public LibreColliderHandler LibreColliderHandler;
    public BuildingPart BuildingPart;
    public LibreSection LibreSection;

    public LibreEvent(LibreColliderHandler handler, BuildingPart part, LibreSection section)
    {
        LibreColliderHandler = handler;
        BuildingPart = part;
        LibreSection = section;
    }
}
