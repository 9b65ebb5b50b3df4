namespace Engine.Animation;

/// <summary>
/// A named piece of animation of a given length: curves per object path, events at times, and optional root motion
/// (how far the character travels over one pass). Load clip files with <see cref="AnimationContent"/> or build one in code.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    public float length;
    public bool isLooping;

    readonly List<ClipCurve> curveList = new();
    readonly List<AnimationEvent> eventList = new();
    // Bumped on every change, so bindings made from an older shape are remade.
    internal int version;

    public AnimationClip() { }

    public AnimationClip(string name, float length = 0f, bool isLooping = false)
    {
        this.name = name;
        this.length = length;
        this.isLooping = isLooping;
    }

    public IReadOnlyList<ClipCurve> curves => curveList;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>True when a curve describes root motion.</summary>
    public bool hasRootMotion
    {
        get
        {
            foreach (var c in curveList) if (ClipProperties.IsRootMotion(c.property)) return true;
            return false;
        }
    }

    /// <summary>True when the clip moves nothing: a placeholder that names a slot.</summary>
    public bool empty => curveList.Count == 0;

    /// <summary>Adds or replaces the curve of a property at a path; the clip grows to hold the curve's last key.</summary>
    public void SetCurve(string path, ClipProperty property, AnimationCurve curve)
    {
        path ??= "";
        curveList.RemoveAll(c => c.path == path && c.property == property);
        curveList.Add(new ClipCurve(path, property, curve));
        if (curve.length > 0) length = MathF.Max(length, curve.keys[^1].time);
        version++;
    }

    public void SetCurve(string path, string property, AnimationCurve curve) => SetCurve(path, ClipProperties.Parse(property), curve);

    public void ClearCurves()
    {
        curveList.Clear();
        version++;
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        int i = eventList.Count;
        while (i > 0 && eventList[i - 1].time > animationEvent.time) i--;
        eventList.Insert(i, animationEvent);
        version++;
    }

    /// <summary>Poses the object and its children as the clip stands at <paramref name="time"/> seconds, at once.</summary>
    /// <remarks>Properties the clip does not animate keep their values; a rotation curve for one axis keeps the object's other two.</remarks>
    public void SampleAnimation(GameObject target, float time)
    {
        ArgumentNullException.ThrowIfNull(target);
        var rig = new AnimationRig(target.transform);
        var binding = new ClipBinding(this, rig);
        var pose = new PoseBuffer(rig);
        pose.Clear();
        binding.Sample(SampleTime(time), 1f, pose, additiveReference: false);
        rig.Write(pose, onlyTouched: true);
    }

    internal float SampleTimeLooping(float time) => length <= 0f ? 0f : MathUtil.Repeat(time, length);

    /// <summary>The clip time that a playback time shows: wrapped for a looping clip, held at the ends otherwise.</summary>
    internal float SampleTime(float time)
    {
        if (length <= 0f) return 0f;
        if (isLooping) return MathUtil.Repeat(time, length);
        return Math.Clamp(time, 0f, length);
    }
}
