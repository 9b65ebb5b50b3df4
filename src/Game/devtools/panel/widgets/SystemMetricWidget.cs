/*
 * Shows the system's memory size, written once in Initialize, and the frame rate, rewritten at
 * intervals. Start fetches a frame data provider and subscribes Refresh to the static
 * PerformanceAnalytics.OnUpdateFinished event, and OnDestroy removes it again. Refresh is called
 * on each of those events but does its work only once the realtime clock has reached nextUpdate.
 * The nested save holder keeps the overlay's settings as one record and saves it whenever a
 * property is set.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Hollin;
using Hollin.Analytics.Performance;

namespace Tespa.DevPanel;

/// <summary>The floating frame rate and the device's memory, coloured by how much the device has.</summary>
public class SystemMetricWidget : OverlayWidget
{
    public const string FPS_TEMPLATE = "<color=#80FF00>{0:0.00}</color> FPS";
    public const string MEMORY_TEMPLATE = "RAM <color=#{0}>{1}</color> mb";
    public const int LOW_MEMORY = 2048;
    public const int MIDDLE_MEMORY = 3048;

    public Text? textFps;
    public Text? memoryText;
    /// <summary>
    /// Seconds between two rewrites of the frame rate, so a larger value means fewer updates; 0
    /// rewrites it on every event.
    /// </summary>
    public float updateFrequency = 1f;
    [NonSerializedField] public float nextUpdate;
    [NonSerializedField] public IFrameDataProvider? frameDataProvider;

    public override void Initialize(int index)
    {
        base.Initialize(index);
        int m = SystemInfo.systemMemorySize;
        if (memoryText is not null) memoryText.text = string.Format(CultureInfo.InvariantCulture, MEMORY_TEMPLATE, MemoryColor(m).ToHtmlRGB(), m);
    }

    /// <summary>
    /// Both limits are inclusive and belong to the lower band: 2048 gives red, 2049 and 3048 give
    /// yellow, 3049 gives green.
    /// </summary>
    internal static Color MemoryColor(int megabytes) =>
        megabytes <= LOW_MEMORY ? new Color(1f, 0f, 0f)
        : megabytes <= MIDDLE_MEMORY ? new Color(1f, 0.92156863f, 0.015686275f)
        : new Color(0f, 1f, 0f);

    protected override void Start()
    {
        frameDataProvider = PerformanceAnalytics.Instance?.GetFrameDataProvider();
        PerformanceAnalytics.OnUpdateFinished += Refresh;
    }

    /// <summary>
    /// The event is static and outlives the widget; left subscribed, it would keep this object
    /// referenced and go on calling Refresh after destruction.
    /// </summary>
    protected override void OnDestroy() => PerformanceAnalytics.OnUpdateFinished -= Refresh;

    /// <summary>
    /// Zero, negative and NaN rates fail the comparison and become 0. The new interval counts from
    /// the next refresh, because nextUpdate has already been set with the old one.
    /// </summary>
    public void SetUpdateRate(float rate) => updateFrequency = rate > 0f ? rate : 0f;

    public void Refresh()
    {
        if (Time.realtimeSinceStartup < nextUpdate) return;
        if (textFps is not null) textFps.text = string.Format(CultureInfo.InvariantCulture, FPS_TEMPLATE, FramesChartWidget.FrameRate(frameDataProvider));
        nextUpdate = Time.realtimeSinceStartup + updateFrequency;
    }

    /// <summary>The frame-rate and memory overlay's record, "SystemMetricWidget" in the preferences.</summary>
    public class SystemMetricSaveData : DataSaveHolder<SystemMetricSaveData.Data>
    {
        [Serializable]
        public class Data : DataSaveHolderData
        {
            public const float DEFAULT_SIZE_FACTOR = 1f;
            public const float DEFAULT_UPDATE_RATE = 0.1f;
            public bool IsFirstSave = true;
            public bool IsActive = true;
            public bool IsDrag;
            public float SizeFactor = DEFAULT_SIZE_FACTOR;
            public float UpdateRate = DEFAULT_UPDATE_RATE;
            public SerializableVector3 Position;
        }

        protected override string PrefsKey => "SystemMetricWidget";

        /// <summary>
        /// Each setter changes the record in memory and then saves it, so setting three properties
        /// in a row saves three times.
        /// </summary>
        public bool IsFirstSave { get => data.IsFirstSave; set { data.IsFirstSave = value; SaveData(); } }
        public bool IsActive { get => data.IsActive; set { data.IsActive = value; SaveData(); } }
        public bool IsDrag { get => data.IsDrag; set { data.IsDrag = value; SaveData(); } }
        public float SizeFactor { get => data.SizeFactor; set { data.SizeFactor = value; SaveData(); } }
        public float UpdateRate { get => data.UpdateRate; set { data.UpdateRate = value; SaveData(); } }

        public System.Numerics.Vector3 Position
        {
            get => data.Position.ToVector3();
            set { data.Position = new SerializableVector3(value.X, value.Y, value.Z); SaveData(); }
        }
    }
}
