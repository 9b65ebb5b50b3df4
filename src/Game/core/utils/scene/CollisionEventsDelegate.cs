/*
 * Each contact callback optionally logs the other collider, then invokes the matching event with
 * the same Collision, so listeners run inside the physics callback.
 */
using Engine;

/// <summary>Forwards its object's contact callbacks to events bound in the editor or by code.</summary>
public class CollisionEventsDelegate : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    public EngineEvent<Collision> onCollisionEnter = new();
    public EngineEvent<Collision> onCollisionStay = new();
    public EngineEvent<Collision> onCollisionExit = new();
    /// <summary>
    /// Gates only the log lines; the events are invoked either way. While contact lasts, every stay
    /// callback adds a line.
    /// </summary>
    public bool log;

    public void OnCollisionEnter(Collision collision)
    {
        if (log) EngineLog.LogError("On collision enter " + collision.collider, this);
        onCollisionEnter.Invoke(collision);
    }

    public void OnCollisionStay(Collision collision)
    {
        if (log) EngineLog.Log("On collision stay " + collision.collider, this);
        onCollisionStay.Invoke(collision);
    }

    public void OnCollisionExit(Collision collision)
    {
        if (log) EngineLog.Log("On collision exit " + collision.collider, this);
        onCollisionExit.Invoke(collision);
    }
}
