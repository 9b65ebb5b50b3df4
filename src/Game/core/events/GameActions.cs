/*
 * These values serve as event keys, and the first listener added for a value with one or two
 * arguments fixes their types for that arity.
 */
namespace Keldra.Core;

/// <summary>Game-wide facts raised through <see cref="EventsManager{EType}"/>.</summary>
public enum GameActions
{
    /// <summary>
    /// Also the value of a default, unset GameActions.
    /// </summary>
    Activated = 0,
    GetDamage = 1,
    ProjectileSpawned = 2,
    ProjectileRemoved = 3,
    TeammateAdded = 4,
    TeammateRemoved = 5,
    FlyingRBAdd = 6,
    FlyingRBRemove = 7,
    JointCreated = 8,
    JointBreak = 9,
    PlayerSit = 10,
    ExperimentStarted = 11,
    ExperimentInterrupted = 12,
    ExperimentFinished = 13,
    PanelOpened = 14,
    PanelClosed = 15,
    ShopPurchase = 16,
}
