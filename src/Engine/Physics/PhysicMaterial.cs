namespace Engine;

/// <summary>
/// Surface data shared by any number of colliders. Changing a value at run time is seen by every
/// collider that uses the material from the next physics step on.
/// </summary>
/// <remarks>The solver has one friction coefficient per contact; it uses <see cref="dynamicFriction"/>. <see cref="staticFriction"/> is kept as data.</remarks>
public sealed class PhysicMaterial : DataAsset
{
    /// <summary>Bumped on any change of any material, so worlds know to refresh their contacts.</summary>
    internal static int version;

    [Serialized] float dynamicFrictionValue = 0.6f;
    [Serialized] float staticFrictionValue = 0.6f;
    [Serialized] float bouncinessValue;
    [Serialized] PhysicMaterialCombine frictionCombineValue = PhysicMaterialCombine.Average;
    [Serialized] PhysicMaterialCombine bounceCombineValue = PhysicMaterialCombine.Average;

    public PhysicMaterial() { name = "PhysicMaterial"; }

    public PhysicMaterial(string name) { this.name = name; }

    public float dynamicFriction { get => dynamicFrictionValue; set { dynamicFrictionValue = Math.Max(0f, value); version++; } }
    public float staticFriction { get => staticFrictionValue; set { staticFrictionValue = Math.Max(0f, value); version++; } }
    /// <summary>0 = no bounce, 1 = no energy lost.</summary>
    public float bounciness { get => bouncinessValue; set { bouncinessValue = Math.Clamp(value, 0f, 1f); version++; } }
    public PhysicMaterialCombine frictionCombine { get => frictionCombineValue; set { frictionCombineValue = value; version++; } }
    public PhysicMaterialCombine bounceCombine { get => bounceCombineValue; set { bounceCombineValue = value; version++; } }

    /// <summary>The values of colliders without a material.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    internal static float Combine(float a, PhysicMaterialCombine ma, float b, PhysicMaterialCombine mb)
    {
        var mode = Rank(ma) >= Rank(mb) ? ma : mb;
        return mode switch
        {
            PhysicMaterialCombine.Minimum => Math.Min(a, b),
            PhysicMaterialCombine.Maximum => Math.Max(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            _ => (a + b) * 0.5f,
        };
    }

    static int Rank(PhysicMaterialCombine m) => m switch
    {
        PhysicMaterialCombine.Average => 0,
        PhysicMaterialCombine.Minimum => 1,
        PhysicMaterialCombine.Multiply => 2,
        _ => 3,
    };
}
