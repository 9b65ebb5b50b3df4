namespace Engine.UI;

/// <summary>Marker of components that take UI events.</summary>
public interface IEventSystemHandler { }
