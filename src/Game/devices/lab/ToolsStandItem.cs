using System.Numerics;
using Engine;

namespace _Game.Scripts.Items;

/// <summary>One place of a tools stand: the tool there now, the part it is made from, and where it hangs.</summary>
[Serializable]
public class ToolsStandItem
{
    public GameObject? Tool;
    public BuildingPart? Template;
    /// <summary>Switched off while the tool is locked, so it cannot be taken.</summary>
    public Collider[] Colliders = Array.Empty<Collider>();
    public Vector3 Position;
    public Vector3 Rotation;

    public void GetColliders()
    {
        if (Tool != null) Colliders = Tool.GetComponentsInChildren<Collider>(true);
    }

    public void GetPosition()
    {
        if (Tool != null) Position = Tool.transform.localPosition;
    }

    public void GetRotation()
    {
        if (Tool != null) Rotation = Tool.transform.eulerAngles;
    }
}
