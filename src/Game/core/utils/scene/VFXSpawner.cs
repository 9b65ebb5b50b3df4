using System.Numerics;
using Dovrane.AdBreak;
using Engine;
using Keldra.Core;

/// <summary>Spawns effects, at most one per 0.1 s of game time across the whole game.</summary>
public class VFXSpawner : AbstractSingleton<VFXSpawner>
{
    static readonly float minSpawnInterval = 0.1f;
    static Timer? timer;

    static VFXSpawner() => Runtime.RegisterReset(static () => timer = null);

    /// <summary>A countdown stepped by the per-frame event while it runs.</summary>
    public class Timer
    {
        public float time;
        public float timer;

        public Timer(float duration, bool restart)
        {
            time = duration;
            if (restart) Restart();
        }

        public bool isRunning => timer > 0f;

        public void Restart()
        {
            timer = time;
            EngineEvents.OnUpdate -= Step;
            EngineEvents.OnUpdate += Step;
        }

        void Step()
        {
            timer -= Time.deltaTime;
            if (timer <= 0f) EngineEvents.OnUpdate -= Step;
        }
    }

    /// <summary>The effect's lifetime is the template's own business; the spawner keeps no reference.</summary>
    public static void SpawnVFX(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (timer is { isRunning: true }) return;
        Instantiate(template, position, rotation);
        timer = new Timer(minSpawnInterval, true);
    }
}
