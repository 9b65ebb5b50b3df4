/*
 * Helps assemble devices by fitting a box collider to a model's renderers and by destroying
 * objects at once with a log entry.
 */
using System.Numerics;
using Engine;

/// <summary>Small tools of device assembly.</summary>
public static class CreatorHelper
{
    /// <summary>Fits a box collider on the main object to the model object's own renderers.</summary>
    public static void SetBounds(GameObject main, GameObject model, bool isTrigger)
    {
        // An existing box is reused and a missing collider is added, but a collider of another
        // kind leaves box null and is not altered.
        var box = main.GetComponent<Collider>() as BoxCollider;
        if (main.GetComponent<Collider>() == null) box = main.AddComponent<BoxCollider>();
        var renderers = model.GetComponents<Renderer>();
        if (renderers.Length == 0)
        {
            EngineLog.LogWarning("No renderers found to fit the BoxCollider.", main);
            return;
        }
        // Starting from a real renderer keeps the world origin out of the union.
        var bounds = renderers[0].bounds;
        for (int i = 1; i < renderers.Length; i++) bounds.Encapsulate(renderers[i].bounds);
        if (box == null) return;
        box.center = bounds.center - main.transform.position;
        box.size = bounds.size;
        box.isTrigger = isTrigger;
    }

    public static void DestroyObj(GameObject obj)
    {
        EngineLog.LogError("Destroy " + obj.name, obj);
        EngineObject.DestroyImmediate(obj);
    }
}
