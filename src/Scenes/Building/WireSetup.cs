/*
 * Builds the object that carries the scene's WiresManager, handing it the placer, the camera
 * transform and a line template that is registered under a resource path on first use and looked
 * up there afterwards.
 */
using Engine;
using Engine.Effects;
using Trellmark.Features.Runtime.Buildings.Placer;

namespace Quabo.Scenes.Building;

/// <summary>The scene's wire manager with its placer, camera and the look of a wire.</summary>
public static class WireSetup
{
    const string LineTemplatePath = "Building/WireLine";

    public static WiresManager Add(BuildingPlacer? placer, Transform? cam)
    {
        var go = new GameObject(nameof(WiresManager));
        // Inactive while the fields are filled, so the manager first becomes active with its
        // references and template in place.
        go.SetActive(false);
        var manager = go.AddComponent<WiresManager>();
        manager.buildingPlacer = placer;
        manager.cam = cam;
        manager.lineRendererTemplate = LineTemplate();
        go.SetActive(true);
        return manager;
    }

    static LineRenderer LineTemplate()
    {
        if (!Resources.HasTemplate(LineTemplatePath))
            Resources.RegisterTemplate(LineTemplatePath, static () =>
            {
                var go = new GameObject("Wire");
                var line = go.AddComponent<LineRenderer>();
                // Points count as world positions, so moving the wire's object does not shift the
                // line.
                line.useWorldSpace = true;
                line.startWidth = line.endWidth = 0.025f;
                var colour = new Color(0.12f, 0.12f, 0.14f);
                line.startColor = line.endColor = colour;
                line.sharedMaterial = new Material(colour) { name = "Wire" };
                line.numCapVertices = 2;
                line.alignment = LineAlignment.View;
                return go;
            });
        return Resources.LoadTemplate(LineTemplatePath)!.GetComponent<LineRenderer>()!;
    }
}
