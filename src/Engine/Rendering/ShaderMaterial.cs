using System.Numerics;

namespace Engine;

/// <summary>
/// Named parameters for one <see cref="CustomShader"/>: floats, ints, vectors, colours and float arrays, kept until
/// a draw hands them to the GPU. Reading them back works headless, so what a caller set can be checked.
/// </summary>
public sealed class ShaderMaterial : EngineObject
{
    public CustomShader shader { get; }

    internal readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float[]> arrays = new(StringComparer.Ordinal);

    public ShaderMaterial(CustomShader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
    }

    public void SetFloat(string name, float value) => floats[name] = value;
    public void SetInt(string name, int value) => ints[name] = value;
    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public void SetColor(string name, Color value) => vectors[name] = new Vector4(value.r, value.g, value.b, value.a);
    /// <summary>Keeps a copy of the values.</summary>
    public void SetFloatArray(string name, float[] values) => arrays[name] = (float[])values.Clone();

    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public int GetInt(string name) => ints.GetValueOrDefault(name);
    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);
    public Color GetColor(string name) { var v = GetVector(name); return new Color(v.X, v.Y, v.Z, v.W); }
    public float[]? GetFloatArray(string name) => arrays.TryGetValue(name, out var a) ? (float[])a.Clone() : null;
    public bool HasProperty(string name) => floats.ContainsKey(name) || ints.ContainsKey(name) || vectors.ContainsKey(name) || arrays.ContainsKey(name);
}
