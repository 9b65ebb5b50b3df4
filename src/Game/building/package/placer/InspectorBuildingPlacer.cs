namespace Trellmark.Features.Runtime.Buildings.Placer;

/// <summary>The placer as the inspector tools place it; it behaves as the plain one.</summary>
public class InspectorBuildingPlacer : BuildingPlacer
{
}
