using System.Numerics;
using Engine;

namespace Trellmark.Features.Runtime.Buildings.Manager.Saver;

// The scene save records. They are written and read by member name (see SaveRecordJson), never by type name.
public partial class BuildingSaver
{
    /// <summary>A whole built scene: its parts, the player, the teammates, their seats and a thumbnail.</summary>
    public class SaveData
    {
        public string SaveName = "";
        public bool DeviceInHands;
        public List<BuildingPart.SaveSettings> Data = new();
        public CustomVector PlayerPosition = new();
        public CustomVector CameraRotation = new();
        public TeammateState[] TeammateStates = Array.Empty<TeammateState>();
        public SitState[] SitPoints = Array.Empty<SitState>();
        /// <summary>PNG file bytes of the thumbnail; empty for the autosave and the checkpoint.</summary>
        public byte[] Icon = Array.Empty<byte>();
    }

    public class CustomVector
    {
        public float x, y, z;

        public CustomVector() { }

        /// <summary>The transform's world position.</summary>
        public CustomVector(Transform transform) : this(transform.position) { }

        public CustomVector(float x, float y, float z)
        {
            this.x = x;
            this.y = y;
            this.z = z;
        }

        public CustomVector(Vector3 v) : this(v.X, v.Y, v.Z) { }

        public Vector3 ToVector3() => new(x, y, z);
    }

    public class TeammateState
    {
        public string TeammateName = "";
        public bool IsRun;
        public CustomVector TeammatePosition = new();
        public CustomVector TeammateRotation = new();
        public TeammateAction TeammateAction = new();
    }

    public class TeammateAction
    {
        public string ActionName = "";
        public CustomVector ActualPosition = new();
        public string DeviceInHands = "";
        public CustomVector StayPosition = new();
        public CustomVector[] PatrolPoints = Array.Empty<CustomVector>();
        public CustomVector MoveToPointPosition = new();
    }

    public class SitState
    {
        public int SitterID;
        public string SitterName = "";
        public string SitID = "";
    }
}
