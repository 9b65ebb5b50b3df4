namespace Utility.EventBusSystem.Interfaces;

/// <summary>Marker of every record that travels on the event bus.</summary>
public interface IEvent;
