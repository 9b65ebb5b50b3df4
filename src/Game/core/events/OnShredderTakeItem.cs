/*
 * Carries the taken part over the event bus; the part stays null when the parameterless
 * constructor is used.
 */
using Utility.EventBusSystem.Interfaces;

namespace Utility.EventBusSystem.EventBus;

/// <summary>The shredder took a building part.</summary>
public sealed class OnShredderTakeItem : IEvent
{
    public BuildingPart? BuildingPart;

    public OnShredderTakeItem() { }

    public OnShredderTakeItem(BuildingPart? part) => BuildingPart = part;
}
