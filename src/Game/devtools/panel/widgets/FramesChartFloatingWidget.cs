/*
 * Shows the frame rate in an overlay text and defines the saved record of that overlay's state.
 * Start takes the frame data provider and subscribes Refresh to the sampler's static event;
 * Refresh formats the rate through FramesChartWidget and limits itself by nextUpdate.
 * FramesChartSaveData wraps the stored values in properties whose setters save at once.
 */
using Engine;
using Engine.UI;
using Hollin;
using Hollin.Analytics.Performance;

namespace Tespa.DevPanel;

/// <summary>The floating frame rate, refreshed after the sampler's steps at most once a second.</summary>
public class FramesChartFloatingWidget : OverlayWidget
{
    public Text? textFps;
    /// <summary>
    /// Seconds between two refreshes, not a rate.
    /// </summary>
    public float UpdateFrequency = 1f;
    [NonSerializedField] public float nextUpdate;
    [NonSerializedField] public IFrameDataProvider? frameDataProvider;

    protected override void Start()
    {
        frameDataProvider = PerformanceAnalytics.Instance?.GetFrameDataProvider();
        PerformanceAnalytics.OnUpdateFinished += Refresh;
    }

    /// <summary>
    /// The event is static, so without this it would keep the destroyed widget alive and go on
    /// calling Refresh.
    /// </summary>
    protected override void OnDestroy() => PerformanceAnalytics.OnUpdateFinished -= Refresh;

    public void Refresh()
    {
        // With UpdateFrequency at 1, a refresh at 10.0 s skips calls until 11.0 s; nextUpdate
        // starts at 0, so the first call refreshes.
        if (Time.realtimeSinceStartup < nextUpdate) return;
        if (textFps is not null) textFps.text = FramesChartWidget.FrameRateText(frameDataProvider);
        nextUpdate = Time.realtimeSinceStartup + UpdateFrequency;
    }

    /// <summary>The floating frame rate's record, "FramesChartWidget" in the preferences.</summary>
    public class FramesChartSaveData : DataSaveHolder<FramesChartSaveData.Data>
    {
        [Serializable]
        public class Data : DataSaveHolderData
        {
            public const float DEFAULT_SIZE_FACTOR = 1f;
            public bool IsFirstSave = true;
            public bool IsActive = true;
            public bool IsDrag;
            public float SizeFactor = DEFAULT_SIZE_FACTOR;
            public SerializableVector3 Position;
        }

        protected override string PrefsKey => "FramesChartWidget";

        public bool IsFirstSave { get => data.IsFirstSave; set { data.IsFirstSave = value; SaveData(); } }
        public bool IsActive { get => data.IsActive; set { data.IsActive = value; SaveData(); } }
        public bool IsDrag { get => data.IsDrag; set { data.IsDrag = value; SaveData(); } }
        public float SizeFactor { get => data.SizeFactor; set { data.SizeFactor = value; SaveData(); } }

        public System.Numerics.Vector3 Position
        {
            get => data.Position.ToVector3();
            set { data.Position = new SerializableVector3(value.X, value.Y, value.Z); SaveData(); }
        }
    }
}
