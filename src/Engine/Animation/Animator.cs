using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Plays a controller on its object and the objects below it: layers of states with transitions driven by
/// parameters, cross-fades, clip events, root motion and an IK-pass callback. Each frame it evaluates after the
/// update hooks and before the late-update hooks, so late updates see this frame's pose and may change bones.
/// </summary>
[DisallowMultiple]
public sealed partial class Animator : Behaviour, AnimatorSystem.IAnimated
{
    // Marked so that copies of a template play the same controller on their own bones.
    [Serialized] RuntimeAnimatorController? controller;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode;
    /// <summary>Moves the object by the clips' root motion (unless a component on it handles <see cref="IAnimatorMoveHandler"/>).</summary>
    public bool applyRootMotion;

    AnimationRig? rig;
    PoseBuffer? final;
    LayerRuntime[] layers = Array.Empty<LayerRuntime>();
    AnimatorControllerAsset? boundAsset;
    int boundClipsVersion;
    int bindGeneration;
    readonly Dictionary<AnimationClip, ClipBinding> bindings = new();

    readonly List<(AnimationEvent e, AnimationClip clip)> firedEvents = new();
    readonly List<Behaviour> behaviourScratch = new();
    readonly List<IAnimatorMoveHandler> moveHandlers = new();
    readonly List<IAnimatorIKHandler> ikHandlers = new();
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    // Event names apart, so a missing handler costs no string per event.
    readonly HashSet<string> warnedEvents = new(StringComparer.Ordinal);
    Vector3 rootDelta;
    float rootYaw;

    /// <summary>The controller played; replacing it by one over the same asset (an override controller) keeps states, times and behaviours.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            Bind();
        }
    }

    /// <summary>This evaluation's root motion in world space.</summary>
    public Vector3 deltaPosition { get; private set; }

    public Quaternion deltaRotation { get; private set; } = Quaternion.Identity;

    public bool isInitialized => boundAsset is not null;

    public int layerCount => layers.Length;

    protected override void Awake() => EnsureBound();

    protected override void OnEnable() => AnimatorSystem.Current.Add(this);

    void EnsureBound()
    {
        if (boundAsset is null && controller is not null and not AnimatorOverrideController { runtimeAnimatorController: null }) Bind();
    }

    protected override void OnDisable() => AnimatorSystem.Find()?.Remove(this);

    void AnimatorSystem.IAnimated.FrameUpdate()
    {
        if (!isActiveAndEnabled) return;
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Evaluate(dt * speed);
    }

    /// <summary>Steps the animator now by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>); zero applies what was just set.</summary>
    public void Update(float deltaTime) => Evaluate(deltaTime * speed);

    /// <summary>Puts every animated bone back to its default pose and starts all layers again from their default states.</summary>
    public void Rebind()
    {
        if (rig is not null && final is not null)
        {
            final.SetToBindPose();
            rig.Write(final, onlyTouched: false);
        }
        boundAsset = null;
        rig = null;
        bindings.Clear();
        Bind();
    }

    /// <summary>Behaviours of type T on the controller's states, as this animator made them.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var list = new List<T>();
        foreach (var l in layers)
            foreach (var s in l.states)
                foreach (var b in s.behaviours)
                    if (b is T t) list.Add(t);
        return list.ToArray();
    }

    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var l in layers)
            foreach (var s in l.states)
                foreach (var b in s.behaviours)
                    if (b is T t) return t;
        return null;
    }

    void Bind()
    {
        bindGeneration++;
        // An override controller that wraps nothing plays nothing, as no controller does.
        if (controller is null or AnimatorOverrideController { runtimeAnimatorController: null })
        {
            layers = Array.Empty<LayerRuntime>();
            boundAsset = null;
            ClearParameters();
            return;
        }
        var asset = controller.asset;
        if (!ReferenceEquals(asset, boundAsset))
        {
            rig ??= new AnimationRig(transform);
            final ??= new PoseBuffer(rig);
            // Bound first: building looks parameters up, and a lookup would otherwise bind again.
            boundAsset = asset;
            try
            {
                BuildParameters(asset);
                BuildLayers(asset);
            }
            catch
            {
                // A controller that cannot be played is dropped, so the failure is reported once, not every frame.
                boundAsset = null;
                controller = null;
                layers = Array.Empty<LayerRuntime>();
                throw;
            }
        }
        BindClips();
    }

    void BuildLayers(AnimatorControllerAsset asset)
    {
        layers = new LayerRuntime[asset.layers.Count];
        for (int li = 0; li < layers.Length; li++)
        {
            var def = asset.layers[li];
            var states = new StateRuntime[def.states.Count];
            for (int si = 0; si < states.Length; si++)
            {
                var sd = def.states[si];
                var behaviours = new StateMachineBehaviour[sd.behaviours.Count];
                for (int bi = 0; bi < behaviours.Length; bi++)
                    behaviours[bi] = TypedJson.FromJson<StateMachineBehaviour>(sd.behaviours[bi].ToString())
                        ?? throw new InvalidOperationException($"State {sd.name} of {asset.name} has an empty behaviour");
                states[si] = new StateRuntime(sd, si, behaviours, Transitions(def, sd.transitions, asset))
                {
                    speedParameter = string.IsNullOrEmpty(sd.speedParameter) ? -1 : ParameterIndex(sd.speedParameter, AnimatorControllerParameterType.Float),
                    blendParameter = sd.blend is null ? -1 : ParameterIndex(sd.blend.parameter, AnimatorControllerParameterType.Float),
                };
            }
            layers[li] = new LayerRuntime(def, li, states, Transitions(def, def.anyStateTransitions, asset))
            {
                pose = new PoseBuffer(rig!),
                snapshot = new PoseBuffer(rig!),
            };
        }
    }

    TransitionRuntime[] Transitions(AnimatorControllerLayer layer, List<AnimatorTransitionDefinition> defs, AnimatorControllerAsset asset)
    {
        var result = new List<TransitionRuntime>(defs.Count);
        foreach (var t in defs)
        {
            int dest = layer.states.FindIndex(s => s.name == t.to);
            if (dest < 0)
            {
                EngineLog.LogWarning($"{asset.name}: transition to '{t.to}' on layer {layer.name} leads to no state; it is ignored", this);
                continue;
            }
            var ps = new int[t.conditions.Count];
            for (int i = 0; i < ps.Length; i++) ps[i] = FindParameter(t.conditions[i].parameter);
            result.Add(new TransitionRuntime(t, dest, ps));
        }
        return result.ToArray();
    }

    /// <summary>Resolves every state's clips through the controller and binds them to the rig.</summary>
    void BindClips()
    {
        var c = controller!;
        var asset = boundAsset!;
        foreach (var l in layers)
            foreach (var s in l.states)
            {
                var sd = s.definition;
                s.slot = string.IsNullOrEmpty(sd.clip) ? null : asset.GetClip(sd.clip);
                s.binding = s.slot is null ? null : BindingOf(c.Resolve(s.slot));
                if (sd.blend is { } blend && blend.children.Count > 0)
                {
                    int n = blend.children.Count;
                    if (s.childSlots.Length != n)
                    {
                        s.childSlots = new AnimationClip[n];
                        s.childBindings = new ClipBinding?[n];
                        s.childWeights = new float[n];
                    }
                    for (int i = 0; i < n; i++)
                    {
                        s.childSlots[i] = asset.GetClip(blend.children[i].clip);
                        s.childBindings[i] = BindingOf(c.Resolve(s.childSlots[i]));
                    }
                }
            }
        final!.Fit();
        foreach (var l in layers)
        {
            l.pose.Fit();
            l.snapshot.Fit();
            l.mask = BuildMask(l.definition.mask);
        }
        boundClipsVersion = c.clipsVersion;
    }

    ClipBinding BindingOf(AnimationClip clip)
    {
        if (!bindings.TryGetValue(clip, out var b) || b.isStale) bindings[clip] = b = new ClipBinding(clip, rig!);
        return b;
    }

    bool[]? BuildMask(List<string>? names)
    {
        if (names is null || names.Count == 0) return null;
        var set = new HashSet<string>(names, StringComparer.Ordinal);
        var mask = new bool[rig!.boneCount];
        for (int i = 0; i < mask.Length; i++)
            mask[i] = set.Contains(rig.bones[i].gameObject.name) || set.Contains(rig.bonePaths[i]);
        return mask;
    }

    bool ClipsChanged()
    {
        if (controller!.clipsVersion != boundClipsVersion) return true;
        foreach (var l in layers)
            foreach (var s in l.states)
            {
                if (s.binding is { isStale: true }) return true;
                foreach (var cb in s.childBindings) if (cb is { isStale: true }) return true;
            }
        return false;
    }

    void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) EngineLog.LogWarning(message, this);
    }
}
