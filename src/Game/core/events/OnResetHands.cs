/*
 * Carries no data on the event bus; its type alone is the message.
 */
using Utility.EventBusSystem.Interfaces;

namespace Utility.EventBusSystem.EventBus;

public sealed class OnResetHands : IEvent;
