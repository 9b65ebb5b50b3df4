/*
 * Bundles the pad's collider handler with the touching body for the event bus; the body may be
 * null, so check it before use.
 */
using Engine;
using Utility.EventBusSystem.Interfaces;

namespace _Game.Scripts.Items;

/// <summary>A body touched an air jumper's pad.</summary>
public sealed class JumpEvent : IEvent
{
    public JumpColliderHandler colliderHandler;
    public Rigidbody? rigidbody;

    public JumpEvent(JumpColliderHandler colliderHandler, Rigidbody? rigidbody)
    {
        this.colliderHandler = colliderHandler;
        this.rigidbody = rigidbody;
    }
}
