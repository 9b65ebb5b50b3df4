using _Game.Scripts.Utility;
using Engine;

/// <summary>Turns its own object tree into a see-through preview of itself.</summary>
public class MakePreview : Behaviour
{
    public const string PreviewMaterialPath = "Materials/ExperimentPreview";

    public void Make()
    {
        var material = Resources.Load<Material>(PreviewMaterialPath);
        foreach (var r in gameObject.GetComponentsInChildren<Renderer>(true)) r.sharedMaterial = material;
        gameObject.RemoveUnnecessaryComponents(c => c is Renderer or MeshFilter, true);
    }
}
