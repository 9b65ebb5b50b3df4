using System.Numerics;
using Engine;

namespace Game.Tests.Building.Package;

/// <summary>Small parts for the building package's tests: a box model with its collider on a child, and a kinematic body.</summary>
static class PartKit
{
    public static BuildingManager Manager() => new GameObject("BuildingManager").AddComponent<BuildingManager>();

    /// <summary>A template under an inactive holder, as the catalogue keeps them: it never wakes or registers.</summary>
    public static BuildingPart Template(string id, Vector3 size, string type = "", GameObject? holder = null)
    {
        holder ??= InactiveHolder();
        var part = Build(id, size, type, holder.transform);
        return part;
    }

    public static GameObject InactiveHolder()
    {
        var h = new GameObject("templates");
        h.SetActive(false);
        return h;
    }

    /// <summary>A part standing in the scene with its pivot at the bottom centre.</summary>
    public static BuildingPart Live(string id, Vector3 position, Vector3? size = null, string type = "")
    {
        var part = Build(id, size ?? Vector3.One, type, null);
        part.transform.position = position;
        return part;
    }

    static BuildingPart Build(string id, Vector3 size, string type, Transform? parent)
    {
        var go = new GameObject(id);
        if (parent != null) go.transform.SetParent(parent, false);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var model = Primitives.Create(PrimitiveType.Cube, Color.white, "Model");
        model.transform.SetParent(go.transform, false);
        model.transform.localPosition = new Vector3(0, size.Y / 2, 0);
        model.transform.localScale = size;
        model.AddComponent<BoxCollider>();
        var part = go.AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_Identifier = id;
        part.m_GeneralSettings.m_Name = id;
        part.m_GeneralSettings.m_Type = type;
        part.m_ModelSettings.m_ModelBounds = new Bounds(new Vector3(0, size.Y / 2, 0), size);
        part.m_PreviewSettings.m_Material = new Material(new Color(1, 1, 1, 0.5f)) { name = "Preview" };
        return part;
    }
}
