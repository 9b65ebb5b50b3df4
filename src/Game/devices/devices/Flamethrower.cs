/*
 * Update polls both keys every frame and switches two independent parts, the particle system and
 * the flame volume's object; either may be left unset.
 */
using System.Numerics;
using Engine;
using Engine.Effects;

/// <summary>A keyboard test driver for a flame: X lights it, Z puts it out.</summary>
public class Flamethrower : Behaviour
{
    public ParticleSystem? _flamethrowerParticles;
    public GameObject? _flameVolume;
    public Transform? _startShootPoint;
    public float _initialVelocity = 10f;
    public float _gravity = -9.81f;
    public float _trajectoryDuration = 2f;
    public int _steps;
    public float _timeStep = 0.05f;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.X))
        {
            if (_flamethrowerParticles != null)
            {
                // Activated before Play, since a particle system on an inactive object does not
                // play.
                _flamethrowerParticles.gameObject.SetActive(true);
                _flamethrowerParticles.Play();
            }
            if (_flameVolume != null) _flameVolume.SetActive(true);
        }
        if (Input.GetKeyDown(Key.Z))
        {
            // Stop leaves the particle object active, while the volume is switched off as an
            // object.
            if (_flamethrowerParticles != null) _flamethrowerParticles.Stop();
            if (_flameVolume != null) _flameVolume.SetActive(false);
        }
    }
}
