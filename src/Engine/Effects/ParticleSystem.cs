using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// Emits, moves and ages camera-facing particles. The modules hold what a designer sets; the simulation runs in
/// the effects system on the frame clock (or the unscaled one), headless as in a window. Each system draws from its
/// own generator, seeded from <see cref="randomSeed"/> or, with <see cref="useAutoRandomSeed"/>, from the run's
/// seed and the order systems were made in, so a run repeats to the last bit. Switching the object on plays a
/// system that plays on awake; switching it off stops it and clears its particles.
/// </summary>
[DisallowMultiple]
public sealed partial class ParticleSystem : Behaviour
{
    [Serialized] MainModule mainModule = new();
    [Serialized] EmissionModule emissionModule = new();
    [Serialized] ShapeModule shapeModule = new();
    [Serialized] ColorOverLifetimeModule colorModule = new();
    [Serialized] SizeOverLifetimeModule sizeModule = new();

    public uint randomSeed;
    public bool useAutoRandomSeed = true;

    public MainModule main => mainModule;
    public EmissionModule emission => emissionModule;
    public ShapeModule shape => shapeModule;
    public ColorOverLifetimeModule colorOverLifetime => colorModule;
    public SizeOverLifetimeModule sizeOverLifetime => sizeModule;

    static int created;
    static readonly List<ParticleSystem> family = new();

    static ParticleSystem() => Runtime.RegisterReset(() => { created = 0; family.Clear(); });

    // Taken when the component is made, so the same scene gives every system the same seed in every run.
    readonly int creationIndex = created++;

    bool playing, emitting, everPlayed;
    float cycleTime, delayLeft;
    double rateClock;
    ParticleRandom random;
    bool randomReady;

    /// <summary>True from <see cref="Play"/> until the system has stopped emitting and its last particle died.</summary>
    public bool isPlaying => playing;
    public bool isEmitting => playing && emitting;
    public bool isStopped => !playing;
    public bool isPaused => false;
    public int particleCount => count;
    /// <summary>Seconds into the current cycle of <see cref="MainModule.duration"/>.</summary>
    public float time => cycleTime;

    public ParticleSystemRenderer? particleRenderer => GetComponent<ParticleSystemRenderer>();

    protected override void OnEnable()
    {
        EffectsSystem.Ensure().Add(this);
        if (mainModule.playOnAwake) PlayOwn();
    }

    protected override void OnDisable()
    {
        EffectsSystem.Ensure().Remove(this);
        // Switched off: nothing lingers and no stop action runs, so an object that disables itself stays quiet.
        playing = false;
        emitting = false;
        count = 0;
    }

    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlayOwn(); return; }
        foreach (var ps in Family()) ps.PlayOwn();
        family.Clear();
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (!withChildren) { StopOwn(stopBehavior); return; }
        foreach (var ps in Family()) ps.StopOwn(stopBehavior);
        family.Clear();
    }

    /// <summary>Removes the live particles; the system keeps playing if it was.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { count = 0; return; }
        foreach (var ps in Family()) ps.count = 0;
        family.Clear();
    }

    /// <summary>This system and the active ones below it, in hierarchy order (a shared scratch list: read it at once).</summary>
    List<ParticleSystem> Family()
    {
        family.Clear();
        gameObject.GetComponentsInChildren(false, family);
        if (!family.Contains(this)) family.Insert(0, this);
        return family;
    }

    void PlayOwn()
    {
        if (!isActiveAndEnabled) return;
        if (playing && emitting) return;
        if (!playing || !randomReady) Reseed();
        if (!playing) count = 0;
        playing = true;
        emitting = true;
        everPlayed = true;
        cycleTime = 0f;
        rateClock = 0;
        delayLeft = MathF.Max(0f, mainModule.startDelay.Evaluate(0f, random.Value()));
        EnsureCapacity();
    }

    void StopOwn(ParticleSystemStopBehavior behaviour)
    {
        if (!playing) return;
        emitting = false;
        if (behaviour == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
        if (count == 0) Finish();
    }

    void Reseed()
    {
        // A fixed seed repeats its particles on every play; an automatic one carries on where it was.
        if (!useAutoRandomSeed) random = new ParticleRandom(randomSeed);
        else if (!randomReady)
        {
            ulong run = (ulong)(uint)(Runtime.Options.RandomSeed ?? 0);
            random = new ParticleRandom(ParticleRandom.Mix(run) ^ (ulong)creationIndex);
        }
        randomReady = true;
    }

    /// <summary>The system went from playing to stopped: its object does what <see cref="MainModule.stopAction"/> says.</summary>
    void Finish()
    {
        playing = false;
        emitting = false;
        if (!everPlayed) return;
        switch (mainModule.stopAction)
        {
            case ParticleSystemStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleSystemStopAction.Destroy: Destroy(gameObject); break;
            case ParticleSystemStopAction.Callback: gameObject.SendMessage("OnParticleSystemStopped"); break;
        }
    }

    /// <summary>World box around the live particles (their sizes included); empty at the system's position when there are none.</summary>
    public Bounds bounds
    {
        get
        {
            if (count == 0) return new Bounds(transform.position, Vector3.Zero);
            GetWorldBounds(out var min, out var max);
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }
}
