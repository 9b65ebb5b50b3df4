/*
 * Whether a ragdoll's pins and muscles hold it or let go.
 */
namespace Engine.Ragdolls;

public enum RagdollState { Alive = 0, Dead = 1 }
