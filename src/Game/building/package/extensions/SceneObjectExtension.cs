using Engine;

namespace Trellmark.Features.Runtime.Extensions;

/// <summary>Scene-hierarchy helpers of the building package.</summary>
public static class SceneObjectExtension
{
    /// <summary>Depth first in child order; a child's own name is compared before its children are searched.</summary>
    public static Transform? RecursiveFindChild(Transform parent, string childName)
    {
        if (parent == null) return null;
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.name == childName) return child;
            var found = RecursiveFindChild(child, childName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The layer of the object and of all its descendants; a missing object is ignored.</summary>
    public static void SetLayerRecursively(GameObject? obj, int newLayer)
    {
        if (obj == null) return;
        obj.layer = newLayer;
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++) SetLayerRecursively(t.GetChild(i).gameObject, newLayer);
    }
}
