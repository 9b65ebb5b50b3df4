/*
 * Holds the data a part is set up with and saved as: its states and choices, its catalogue record,
 * its models, its preview options and its save record. The part's other code reads these objects
 * directly and also writes to them: the preview coroutines keep their running flags and current
 * colour here, ChangeModel sets the model index, and ValidateSettings fills in a missing
 * identifier or preview material. GetSaveData copies the identifier, name and placement into a new
 * SaveSettings.
 */
using System.Numerics;
using Engine;

namespace Trellmark.Features.Runtime.Buildings.Part;

public partial class BuildingPart
{
    /// <summary>
    /// ChangeState gives DESTROY and EDIT the same treatment, and NONE has no case of its own
    /// there. A new part starts as PLACED.
    /// </summary>
    public enum StateType
    {
        NONE = 0,
        PREVIEW = 1,
        DESTROY = 2,
        EDIT = 3,
        PLACED = 4,
        QUEUE = 5,
    }

    public enum MaterialType
    {
        Null = 0,
        Wood = 1,
        Brick = 2,
        Cardboard = 3,
    }

    public enum OpenType
    {
        Null = 0,
        OpenInStart = 1,
        Rewarded = 2,
        Experiment = 3,
        Store = 4,
    }

    /// <summary>
    /// After the first two, the values run in threes by axis (Y, X, Z) and by step (45, 90, 180):
    /// AROUND_X_90 is 2 + 3 * 1 + 1 = 6.
    /// </summary>
    public enum RotationConstraint
    {
        NULL = 0,
        THREE_DIMENSIONS = 1,
        AROUND_Y_45 = 2,
        AROUND_Y_90 = 3,
        AROUND_Y_180 = 4,
        AROUND_X_45 = 5,
        AROUND_X_90 = 6,
        AROUND_X_180 = 7,
        AROUND_Z_45 = 8,
        AROUND_Z_90 = 9,
        AROUND_Z_180 = 10,
    }

    public enum AxisType
    {
        Forward = 0,
        Backward = 1,
        Left = 2,
        Right = 3,
        Up = 4,
        Down = 5,
    }

    public enum TransitionType
    {
        NONE = 0,
        FADE = 1,
        PULSE = 2,
        FLASH = 3,
    }

    /// <summary>One line of a part's long description.</summary>
    [Serializable]
    public class LongPartDescription
    {
        public string LocKey = "";
        public bool UseDot;
        public Color TextColor = Color.white;
    }

    /// <summary>The catalogue record of a part.</summary>
    [Serializable]
    public class GeneralSettings
    {
        /// <summary>The part's name or localisation term; may be empty.</summary>
        public string m_Name = "New Building Part";
        public string m_Type = "";
        public MaterialType m_MaterialType = MaterialType.Null;
        public OpenType m_OpenType = OpenType.Null;
        public Texture? m_Thumbnail;
        /// <summary>
        /// ValidateSettings gives an empty identifier a new GUID of 32 hex digits; one that is set
        /// is kept, and it goes into the save record.
        /// </summary>
        public string m_Identifier = "";
        public float m_OpenMenuPreviewScale = 1f;
        public float m_yOffset;
        public float m_xOffset;
        public Vector3 m_OpenMenuPreviewRotation;
        public int m_SceneWeight;
        public int m_FakeWeight;
        public int m_orderPriority;
        /// <summary>Telekinesis must not move the part; its own body stays kinematic.</summary>
        public bool m_Immovable;
        public string m_locKeyTitle = "";
        public string m_locKeyPartName = "";
        public string m_locKeySmallDesc = "";
        public List<LongPartDescription> m_locKeyLongDesc = new();
        public List<string> m_Tags = new();
        public string m_AnalyticsBuyKey = "";
        /// <summary>The template this instance was made from.</summary>
        public BuildingPart? template;
    }

    /// <summary>Alternative models and the part's extent in its local space.</summary>
    [Serializable]
    public class ModelSettings
    {
        /// <summary>
        /// UpdateModel drops null and repeated entries, keeping the first of each, so indexes after
        /// a dropped entry move down.
        /// </summary>
        public List<GameObject?> m_Models = new();
        public int m_ModelIndex;
        public Bounds m_ModelBounds;

        /// <summary>
        /// Reading this can write: an index out of range is put back to 0. With three models,
        /// ChangeModel(3) hides them all, and a read after it returns the first model and leaves
        /// the index at 0, but shows nothing until UpdateModel runs.
        /// </summary>
        public GameObject? GetModel
        {
            get
            {
                if (m_Models.Count == 0) return null;
                if (m_ModelIndex < 0 || m_ModelIndex >= m_Models.Count) m_ModelIndex = 0;
                return m_Models[m_ModelIndex];
            }
        }
    }

    [Serializable]
    public class IndicatorSettings
    {
        public GameObject? m_Object;
        public Color m_Color = Color.white;
        public Vector3 m_OffsetPosition;
        public Vector3 m_OffsetRotation;
        public Vector3 m_OffsetScale = Vector3.One;
    }

    [Serializable]
    public class Fading
    {
        public float m_FadeDuration = 0.1f;
        /// <summary>
        /// Set while the fade coroutine runs; UpdatePreviewMaterials starts no new fade until it is
        /// false again.
        /// </summary>
        public bool m_IsFading;
        /// <summary>
        /// Kept between fades as the colour the next one starts from.
        /// </summary>
        public Color m_CurrentColor;
    }

    [Serializable]
    public class Pulse
    {
        public float m_PulseDuration = 1f;
        public float m_PulseMinAlpha;
        public float m_PulseMaxAlpha = 1f;
        public bool m_IsPulsing;
    }

    [Serializable]
    public class Flashing
    {
        /// <summary>
        /// The length of each half, on and off, so one flash lasts twice this.
        /// </summary>
        public float m_FlashDuration = 0.1f;
        public int m_FlashCount = 5;
        public bool m_IsFlashing;
    }

    /// <summary>How the part looks and moves while it is a preview.</summary>
    [Serializable]
    public class PreviewSettings
    {
        public RotationConstraint m_RotationConstraint = RotationConstraint.NULL;
        public bool m_PreviewElevation;
        public float m_PreviewElevationHeight;
        /// <summary>
        /// ShowPreviewIndicator needs both this flag and an object in m_IndicatorSettings; with
        /// either missing it makes nothing.
        /// </summary>
        public bool m_Indicator;
        public IndicatorSettings m_IndicatorSettings = new();
        public bool m_RotateAccordingAngle;
        public AxisType m_RotateAccordingAxis = AxisType.Forward;
        public bool m_CanRotateOnSocket;
        public bool m_OverrideSocketSnappingAngle;
        public float m_SnappingAngle = 35f;
        public bool m_LockRotation;
        public bool m_ResetRotation;
        public Vector3 m_OffsetPosition;
        public Vector3 m_OffsetRotation;
        public bool m_ClampRotation;
        public Vector3 m_ClampMinRotation;
        public Vector3 m_ClampMaxRotation;
        public bool m_ClampPosition;
        public Vector3 m_ClampMinPosition;
        public Vector3 m_ClampMaxPosition;
        public bool m_CanMovingIfPlaceable;
        /// <summary>
        /// Switched off in PREVIEW and QUEUE and on in the other states, whatever they were before,
        /// so an object that was inactive by design becomes active when the part is placed. Null
        /// entries are skipped.
        /// </summary>
        public GameObject?[] m_DisableSceneObjects = Array.Empty<GameObject?>();
        public Behaviour?[] m_DisableComponents = Array.Empty<Behaviour?>();
        /// <summary>
        /// While this is null the part keeps its own materials in a preview state.
        /// </summary>
        public Material? m_Material;
        /// <summary>
        /// These renderers are left out of the recorded default materials and are passed as
        /// exceptions to the material and colour changes.
        /// </summary>
        public List<Renderer?> m_IgnoreRenderers = new();
        public bool m_UseGridSnapping;
        public float m_MovementGridSize = 1f;
        public float m_MovementGridOffset = 1f;
        public bool m_SmoothMovement;
        public float m_MovementSmoothTime = 5f;
        public TransitionType m_Transition = TransitionType.NONE;
        public Fading m_FadingTransition = new();
        public Pulse m_PulseTransition = new();
        public Flashing m_FlashingTransition = new();
        /// <summary>
        /// ChangeState tints a queued part with this colour.
        /// </summary>
        public Color m_PlacingColor = new(0f, 0.408f, 1f, 0.745f);
        public Color m_EditingColor = new(0f, 0.408f, 1f, 0.745f);
        public Color m_DestroyingColor = new(0.98f, 0f, 0f, 0.745f);
    }

    /// <summary>The save record of one placed part.</summary>
    [Serializable]
    public class SaveSettings
    {
        public string m_Identifier = "";
        public string m_Name = "";
        public Vector3 m_Position;
        /// <summary>
        /// Euler angles in world space, like the position; the scale beside them is local to the
        /// parent.
        /// </summary>
        public Vector3 m_Rotation;
        public Vector3 m_Scale = Vector3.One;
        public bool m_IsZeroWeight;
        public List<string> m_Owner = new();
        /// <summary>
        /// GetSaveData puts the part's own list here, so a property added to the part later also
        /// appears in a record taken before.
        /// </summary>
        public List<string> m_Properties = new();
    }
}
