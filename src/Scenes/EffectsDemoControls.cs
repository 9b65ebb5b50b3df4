using Engine;
using Engine.Effects;

namespace Quabo.Scenes;

/// <summary>The effects demo's keys: K stops the fountain (its sparks fall out) or plays it again; L toggles quality level 0.</summary>
public sealed class EffectsDemoControls : Behaviour
{
    int defaultLevel = -1;

    protected override void Awake() => defaultLevel = QualitySettings.GetQualityLevel();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.K) && GameObject.Find("Fountain")?.GetComponent<ParticleSystem>() is { } fountain)
        {
            if (fountain.isEmitting) fountain.Stop();
            else fountain.Play();
        }
        if (Input.GetKeyDown(Key.L))
            QualitySettings.SetQualityLevel(QualitySettings.GetQualityLevel() == 0 ? defaultLevel : 0);
    }
}
