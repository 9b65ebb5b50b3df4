namespace Engine.Ragdolls;

/// <summary>Active: the limbs are simulated. Kinematic: they follow the target exactly. Disabled: no limb simulation, the limbs are drawn on the target's bones.</summary>
public enum RagdollMode { Active = 0, Kinematic = 1, Disabled = 2 }
