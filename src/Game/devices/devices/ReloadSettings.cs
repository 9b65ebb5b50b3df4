using System.Numerics;
using Engine;

/// <summary>The prop a character holds while reloading a device: a magazine, a bolt, in which bone and how.</summary>
public class ReloadSettings : DataAsset
{
    public GameObject? reloadTemplate;
    public AnimationSettings.ParentBone bone;
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
}
