/*
 * Switches a part between its building states. ChangeState is the entry: it stores the state, sets
 * materials, bodies, colliders, areas and sockets for it, then the listed scene objects and
 * components, and raises the event last, so listeners find the part fully switched. The helpers
 * work on the lists the part caches and can also be called alone, as ApplyPhysics does for
 * sockets. An ISkipPhysicsSwitching component on a child keeps that child's body, and in some
 * cases its colliders, out of the switching.
 */
using Engine;
using Trellmark.Features.Runtime.Extensions;

namespace Trellmark.Features.Runtime.Buildings.Part;

public partial class BuildingPart
{
    /// <summary>Switches the part's materials, bodies, colliders, child areas and sockets to the state.</summary>
    public virtual void ChangeState(StateType state)
    {
        if (m_InstancedIndicatorObject != null) m_InstancedIndicatorObject.SetActive(state == StateType.PREVIEW);
        // In play a repeated state does nothing and raises no event. As m_State starts as PLACED,
        // ChangeState(PLACED) on a new part ends here; outside play the state is applied again.
        if (Application.isPlaying && state == m_State) return;

        m_State = state;
        switch (state)
        {
            case StateType.PREVIEW:
                // SetMaterial reads Renderers first, which records the part's own materials before
                // they are replaced; PLACED needs that record.
                PutPreviewMaterial();
                ShowPreviewIndicator();
                DisableChildrenRigidbodies();
                DisableChildrenColliders();
                DisableChildrenAreas();
                DisableChildrenSockets();
                break;
            case StateType.DESTROY:
            case StateType.EDIT:
                PutPreviewMaterial();
                DisableChildrenRigidbodies();
                // Unlike a preview, a part being edited or marked for destruction keeps its
                // colliders on, so rays can still hit it.
                EnableChildrenColliders();
                DisableChildrenAreas();
                DisableChildrenSockets();
                break;
            case StateType.PLACED:
                // Reading Renderers as the first argument fills m_DefaultMaterials if that has not
                // happened yet, so the order of the arguments matters.
                RenderExtension.ChangeMaterialRecursively(Renderers, m_DefaultMaterials, m_PreviewSettings.m_IgnoreRenderers);
                EnableChildrenRigidbodies();
                EnableChildrenColliders();
                EnableChildrenAreas();
                EnableChildrenSockets();
                break;
            // A queued part looks like a preview and its bodies are held still, but its colliders,
            // areas and sockets work as on a placed one.
            case StateType.QUEUE:
                RenderExtension.ChangeMaterialColorRecursively(Renderers, m_PreviewSettings.m_PlacingColor, m_PreviewSettings.m_IgnoreRenderers);
                PutPreviewMaterial();
                DisableChildrenRigidbodies();
                EnableChildrenColliders();
                EnableChildrenAreas();
                EnableChildrenSockets();
                break;
        }

        bool hidden = state is StateType.PREVIEW or StateType.QUEUE;
        foreach (var go in m_PreviewSettings.m_DisableSceneObjects)
            if (go != null) go.SetActive(!hidden);
        foreach (var c in m_PreviewSettings.m_DisableComponents)
            if (c != null) c.enabled = !hidden;

        OnChangedStateEvent.Invoke(state);
    }

    // A part without a preview material keeps its own look rather than drawing with nothing.
    void PutPreviewMaterial()
    {
        if (m_PreviewSettings.m_Material != null) SetMaterial(m_PreviewSettings.m_Material);
    }

    /// <summary>Puts the material on every renderer of the part, ignored renderers excepted.</summary>
    public void SetMaterial(Material material) =>
        RenderExtension.ChangeMaterialRecursively(Renderers, material, m_PreviewSettings.m_IgnoreRenderers);

    public void DisableChildrenRigidbodies()
    {
        var bodies = Rigidbodies;
        SetChildrenKinematic(bodies, true);
        if (ImpactPropagator.logThrust)
            EngineLog.Log("[Тяга] " + name + ": DisableChildrenRigidbodies (тела стали кинематическими), тел " + bodies.Count, this);
    }

    public void EnableChildrenRigidbodies()
    {
        // With a FastPart on the part's own object the bodies stay as the last state left them,
        // while PLACED still turns on the colliders, areas and sockets.
        if (GetComponent<FastPart>() != null)
        {
            if (ImpactPropagator.logThrust)
                EngineLog.Log("[Тяга] " + name + ": EnableChildrenRigidbodies пропущен — на детали висит FastPart, тела останутся кинематическими", this);
            return;
        }
        var bodies = Rigidbodies;
        SetChildrenKinematic(bodies, false);
        if (ImpactPropagator.logThrust)
            EngineLog.Log("[Тяга] " + name + ": EnableChildrenRigidbodies, тел " + bodies.Count, this);
    }

    // Bodies marked to skip the switching keep their own state.
    void SetChildrenKinematic(IReadOnlyList<Rigidbody?> bodies, bool kinematic)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            // The list is cached, so a body destroyed since it was filled is still in it and
            // compares equal to null.
            if (body == null) continue;
            // The marker is looked for on the body's own object only, so Immovable on the part
            // holds the root body while unmarked child bodies are still released.
            if (body.GetComponent<ISkipPhysicsSwitching>() != null)
            {
                LogKeptKinematic(body);
                continue;
            }
            body.isKinematic = kinematic;
        }
    }

    void LogKeptKinematic(Rigidbody body)
    {
        if (ImpactPropagator.logThrust)
            EngineLog.Log("[Тяга] " + name + ": " + body.name + " оставлен кинематическим — на нём ISkipPhysicsSwitching", this);
    }

    /// <summary>
    /// True only for a marker whose IgnoreColliders is false: SkipPhysicsSwitching with its default
    /// setting keeps its colliders, while Immovable, or no marker at all, lets them follow the
    /// part.
    /// </summary>
    static bool KeepsItsColliders(Collider collider)
    {
        var skip = collider.GetComponent<ISkipPhysicsSwitching>();
        return skip != null && !skip.IgnoreColliders;
    }

    public void EnableChildrenColliders()
    {
        var colliders = Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == null || KeepsItsColliders(c)) continue;
            // Triggers are enabled too, and so is a collider that was switched off by design,
            // unless its object is marked to keep its colliders.
            c.enabled = true;
        }
    }

    /// <summary>Triggers stay as they are, so a preview's trigger areas keep reporting.</summary>
    public void DisableChildrenColliders()
    {
        var colliders = Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == null || KeepsItsColliders(c) || c.isTrigger) continue;
            c.enabled = false;
        }
    }

    public void EnableChildrenAreas()
    {
        // Areas finds active children only, but its cached array still holds the areas switched
        // off since, which is how they are found again here.
        foreach (var area in Areas)
            if (area != null) area.gameObject.SetActive(true);
    }

    public void DisableChildrenAreas()
    {
        foreach (var area in Areas)
            if (area != null) area.gameObject.SetActive(false);
    }

    public void EnableChildrenSockets()
    {
        // Sockets are only flagged and their objects stay active, unlike areas, whose whole
        // objects are switched.
        foreach (var socket in Sockets)
            if (socket != null) socket.IsDisabled = false;
    }

    public void DisableChildrenSockets()
    {
        foreach (var socket in Sockets)
            if (socket != null) socket.IsDisabled = true;
    }
}
