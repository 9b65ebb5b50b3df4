using System.Numerics;
using Engine;

/// <summary>
/// A cone-shaped volume from its object forward: apex at the object, a base circle of radius distance × tan(angle)
/// at the distance. Built once when it wakes, as a convex mesh collider.
/// </summary>
public class ConeCollider : Behaviour
{
    public float m_angle = 45f;
    public float m_distance = 1f;
    public bool m_isTrigger;
    public Mesh? m_mesh;
    public Vector3 m_localScale;
    public bool m_isFixScale = true;

    const int Segments = 12;
    static Mesh? s_Template;

    public MeshCollider? meshCollider { get; private set; }

    public void SetSettings(ColliderSettings settings)
    {
        m_angle = settings.angle;
        m_distance = settings.distance;
        m_isTrigger = settings.isTrigger;
    }

    protected override void Awake() => Build();

    /// <summary>
    /// The shape every cone starts from: 12 side triangles (every third vertex of the first 36 is the apex, at the
    /// origin) around a unit ring 0.1 ahead, then the ring again for the base.
    /// </summary>
    public static Mesh TemplateMesh()
    {
        if (s_Template != null) return s_Template;
        var vertices = new Vector3[Segments * 3 + Segments];
        var triangles = new List<int>();
        var f = new Vector3(0f, 0f, 0.1f);
        Vector3 Ring(int i)
        {
            float a = MathF.Tau * i / Segments;
            return f + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        }
        for (int i = 0; i < Segments; i++)
        {
            vertices[i * 3] = Ring(i);
            vertices[i * 3 + 1] = Ring(i + 1);
            vertices[i * 3 + 2] = Vector3.Zero;
            triangles.Add(i * 3 + 1);
            triangles.Add(i * 3);
            triangles.Add(i * 3 + 2);
            vertices[Segments * 3 + i] = Ring(i);
        }
        for (int i = 1; i < Segments - 1; i++)
        {
            triangles.Add(Segments * 3);
            triangles.Add(Segments * 3 + i);
            triangles.Add(Segments * 3 + i + 1);
        }
        s_Template = new Mesh { name = "Cone", vertices = vertices, triangles = triangles.ToArray() };
        return s_Template;
    }

    public static bool IsApex(int index) => index < Segments * 3 && index % 3 == 2;

    void Build()
    {
        var template = TemplateMesh();
        var rotation = transform.rotation;
        transform.rotation = Quaternion.Identity;
        var f = transform.forward;
        float d = m_distance;
        float r = d * MathF.Tan(m_angle * MathF.PI / 180f);
        var source = template.vertices;
        var vertices = new Vector3[source.Length];
        for (int i = 0; i < source.Length; i++)
            vertices[i] = IsApex(i) ? source[i] : f * d + r * Vector3.Normalize(source[i] - f * 0.1f);
        m_mesh = new Mesh { name = "Cone Collider", vertices = vertices, triangles = template.triangles };
        m_mesh.RecalculateBounds();
        m_mesh.RecalculateNormals();
        meshCollider = gameObject.AddComponent<MeshCollider>();
        meshCollider.convex = true;
        meshCollider.isTrigger = m_isTrigger;
        meshCollider.sharedMesh = m_mesh;
        transform.rotation = rotation;
        if (m_isFixScale) FixScale();
    }

    void FixScale()
    {
        var product = Vector3.One;
        for (var p = transform.parent; p != null; p = p.parent) product *= p.localScale;
        transform.localScale = new Vector3(1f / product.X, 1f / product.Y, 1f / product.Z);
    }

    /// <summary>A named sphere at a point, for looking at a cone's vertices.</summary>
    public static GameObject DebugObject(Vector3 position, float scale, string name)
    {
        var go = Primitives.Create(PrimitiveType.Sphere, Color.white, name);
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale, scale, scale);
        return go;
    }
}
