using Engine;

namespace Muro;

/// <summary>Advances the particle system on its object in real time, so it plays on while game time is slowed or stopped.</summary>
public class UnscaledTimeParticlePlayer : Behaviour
{
    private ParticleSystem? _particles;

    protected override void Update()
    {
        if (_particles == null) _particles = GetComponent<ParticleSystem>();
        _particles?.Simulate(Time.unscaledDeltaTime, true, false);
    }
}
