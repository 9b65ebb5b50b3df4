/*
 * On the frame F goes down, Update casts one ray from the mouse, Find resolves the hit to an
 * activatable, and its IsActive decides which way it switches.
 */
using Engine;
using Keldra.Core;

namespace Quabo.Scenes;

/// <summary>F toggles the activatable under the mouse (on the hit collider or up its parents), as the player's switch does.</summary>
public sealed class SwitchUnderMouse : Behaviour
{
    public Camera? view;
    public float distance = 40f;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.F) || view == null) return;
        var ray = view.ScreenPointToRay(Input.mousePosition);
        // Trigger volumes don't stop the ray, but a solid collider in front hides a device behind
        // it.
        if (!Physics.Raycast(ray.origin, ray.direction, out var hit, distance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return;
        var activatable = Find(hit.collider.transform);
        if (activatable == null) return;
        if (activatable.IsActive) activatable.Deactivate();
        else
        {
            activatable.Activate();
            // Only switching on raises this event; the deactivating branch raises none here.
            EventsManager<GameActions>.Trigger(GameActions.Activated, activatable);
        }
    }

    static IActivatable? Find(Transform? t)
    {
        // The hit object is searched before its parents, so the nearest activatable wins.
        for (; t != null; t = t.parent)
            foreach (var b in t.GetComponents<Behaviour>())
                if (b is IActivatable a) return a;
        return null;
    }
}
