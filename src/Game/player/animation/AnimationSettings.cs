using System.Numerics;
using Engine;
using Engine.Animation;
using Hollin;

/// <summary>How each holder or character holds an item: the clips, the bone, the pose and the hand targets.</summary>
public class AnimationSettings : DataAsset
{
    public enum ParentBone
    {
        LeftHand = 0,
        RightHand = 1,
        Hips = 2,
        Root = 3,
    }

    public enum IKTarget
    {
        LeftHand = 0,
        LeftElbow = 1,
        RightHand = 2,
        RightElbow = 3,
    }

    [Serializable]
    public class IKSettings
    {
        public IKTarget target;
        public Vector3 position;
        public Vector3 rotation;
    }

    [Serializable]
    public class Data
    {
        public HandsAnimationSettings.Hand hand = HandsAnimationSettings.Hand.Both;
        public AnimationClip? characterAnimation;
        public AnimationClip? itemAnimation;
        /// <summary>The clip files under the animation content, read when the asset loads.</summary>
        public string characterAnimationName = "", itemAnimationName = "";
        public ParentBone bone;
        public Vector3 position;
        public Vector3 rotation;
        public Vector3 scale = Vector3.One;
        public SerializableDictionary<IKTarget, IKSettings> ikSettings = new();
        public float speedMultiplier = 1f;

        internal void LoadClips()
        {
            if (characterAnimation == null && !string.IsNullOrEmpty(characterAnimationName)) characterAnimation = AnimationContent.LoadClip(characterAnimationName);
            if (itemAnimation == null && !string.IsNullOrEmpty(itemAnimationName)) itemAnimation = AnimationContent.LoadClip(itemAnimationName);
        }
    }

    public SerializableDictionary<string, Data> settings = new();

    HashSet<string>? warnedKeys;

    protected override void OnEnable()
    {
        foreach (var kv in settings) kv.Value?.LoadClips();
    }

    /// <summary>The record under <paramref name="key"/>; a key the table lacks fails as the table's indexer does.</summary>
    public Data GetData(string key) => settings[key];

    /// <summary>The record under <paramref name="key"/>, or none with one warning per missing key.</summary>
    public bool TryGetData(string key, out Data? data)
    {
        if (settings.TryGetValue(key, out data) && data != null) return true;
        data = null;
        warnedKeys ??= new HashSet<string>();
        if (warnedKeys.Add(key)) EngineLog.LogWarning("Animation settings " + name + " have no record for " + key);
        return false;
    }
}
