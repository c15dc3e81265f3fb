namespace Engine;

/// <summary>
/// Small square particles emitted from the object's position at a steady rate, flying out in random
/// directions in the x-y plane and fading over their lifetime. While playing it advances by game
/// time each frame; <see cref="Simulate"/> advances it by a given time and pauses it, so that a
/// caller can drive it on another clock.
/// </summary>
public sealed class ParticleSystem : Renderer2D
{
    private struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
    }

    /// <summary>Particles per second.</summary>
    public float emissionRate = 20f;
    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 1f;
    /// <summary>World units per second.</summary>
    public float startSpeed = 1f;
    /// <summary>Edge length in world units.</summary>
    public float startSize = 0.1f;
    public Color startColor = Color.white;
    public int maxParticles = 1000;
    public bool playOnAwake = true;

    private readonly List<Particle> _particles = new();
    private float _emitDebt;

    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    public int particleCount => _particles.Count;
    /// <summary>Seconds simulated since the last (re)start.</summary>
    public float time { get; private set; }

    /// <summary>Where the live particles are, oldest first (world space).</summary>
    public IEnumerable<Vector3> particlePositions => _particles.Select(p => p.position);

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        isPlaying = true;
        isPaused = false;
    }

    public void Pause() => isPaused = true;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        Clear();
    }

    public void Clear()
    {
        _particles.Clear();
        _emitDebt = 0;
    }

    /// <summary>
    /// Advances by <paramref name="t"/> seconds (from a fresh start when <paramref name="restart"/>),
    /// also the particle systems below this one when <paramref name="withChildren"/>, and leaves them paused.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        var systems = withChildren ? GetComponentsInChildren<ParticleSystem>(true) : new[] { this };
        foreach (var s in systems)
        {
            if (restart) { s.Clear(); s.time = 0; }
            s.isPlaying = true;
            s.isPaused = true;
            s.Advance(t);
        }
    }

    protected override void Update()
    {
        if (isPlaying && !isPaused) Advance(Time.deltaTime);
    }

    private void Advance(float dt)
    {
        if (dt <= 0) return;
        time += dt;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= startLifetime) { _particles.RemoveAt(i); continue; }
            p.position += p.velocity * dt;
            _particles[i] = p;
        }
        _emitDebt += emissionRate * dt;
        while (_emitDebt >= 1)
        {
            _emitDebt -= 1;
            if (_particles.Count < maxParticles) Emit();
        }
    }

    private void Emit()
    {
        var angle = Random.Range(0f, 360f) * Mathf.Deg2Rad;
        _particles.Add(new Particle
        {
            position = transform.position,
            velocity = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * startSpeed,
        });
    }

    public override Rect bounds
    {
        get
        {
            var p = transform.position;
            var reach = startSpeed * startLifetime + startSize;
            return new Rect(p.x - reach, p.y - reach, 2 * reach, 2 * reach);
        }
    }

    internal override void Draw(Camera camera, IDrawSurface surface, ITextRenderer text)
    {
        var size = MathF.Max(1, startSize / camera.unitsPerPixel);
        foreach (var p in _particles)
        {
            var at = ToScreen(camera, p.position);
            var fade = 1 - p.age / startLifetime;
            surface.FillRect(new Rect(at.x - size / 2, at.y - size / 2, size, size),
                new Color(startColor.r, startColor.g, startColor.b, startColor.a * fade));
        }
    }
}
