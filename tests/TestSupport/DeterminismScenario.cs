using System.Collections;
using Engine;

namespace TestSupport;

/// <summary>
/// A small scene that leans on everything a replay must get right: units that wander by random
/// draws (the world's stream and a child stream), triggers they cross, a routine that spawns on a
/// game-time timer, an animator, and buttons clicked by scripted input. Its digest covers them all.
/// </summary>
public static class DeterminismScenario
{
    public const int Frames = 240;

    public static void Build(Host host)
    {
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(10.5f, 11.5f, -10);
        camera.AddComponent<Camera>().orthographicSize = 6;
        camera.AddComponent<Physics2DRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        for (var x = 8; x < 14; x++)
            for (var y = 8; y < 16; y++)
            {
                var tile = new SceneObject($"{x},{y}") { tag = "gridnode" };
                tile.transform.position = new Vector3(x, y, 0);
                var trigger = tile.AddComponent<BoxCollider2D>();
                trigger.isTrigger = true;
                trigger.size = new Vector2(0.6f, 0.6f);
                tile.AddComponent<Tile>();
            }
        for (var i = 0; i < 8; i++)
        {
            var unit = new SceneObject("Unit" + i) { tag = i % 2 == 0 ? "Player" : "Enemy" };
            unit.transform.position = new Vector3(8 + i % 6, 8 + i, 0);
            unit.AddComponent<CircleCollider2D>().radius = 0.3f;
            unit.AddComponent<Wanderer>();
        }
        var spawner = new SceneObject("Spawner").AddComponent<Spawner>();
        host.world.AddDigestSource(d => d.Add(spawner.spawned));
    }

    /// <summary>Clicks on cells of the board at fixed frames, as a player would.</summary>
    public static void Script(Host host, int frame)
    {
        // Cell centres: the camera shows 60 pixels a unit around (10.5, 11.5).
        var at = new Vector2(670 + frame / 30 * 60 % 180, 390 - frame / 30 * 60 % 240);
        if (frame % 30 == 5) host.PointerDown(at);
        if (frame % 30 == 8) host.PointerUp(at);
    }

    /// <summary>A unit that steps randomly, counts the tiles it entered and the clicks it took.</summary>
    public sealed class Wanderer : Behaviour, IDigestSource, IPointerClickHandler
    {
        public int entered, clicks;

        protected override void Update()
        {
            var step = new Vector3(Engine.Random.Range(-1f, 1f), Engine.Random.Stream("ai").Range(-1f, 1f), 0) * 2f * Time.deltaTime;
            var p = transform.position + step;
            transform.position = new Vector3(Mathf.Clamp(p.x, 8, 13), Mathf.Clamp(p.y, 8, 15), 0);
        }

        public void OnPointerClick(PointerEventData e) => clicks += Engine.Random.Range(1, 4);

        public void AddTo(StateDigest d) => d.Add(name).Add(transform.position).Add(entered).Add(clicks);
    }

    /// <summary>A board cell that counts who came onto it and the clicks it took.</summary>
    public sealed class Tile : Behaviour, ITriggerEnter2DHandler, IPointerClickHandler, IDigestSource
    {
        public int visits, clicks;

        public void OnPointerClick(PointerEventData e) => clicks += Engine.Random.Range(1, 4);

        public void OnTriggerEnter2D(Collider2D other)
        {
            visits++;
            if (other.GetComponent<Wanderer>() is { } w) w.entered++;
        }

        public void AddTo(StateDigest d) => d.Add(visits).Add(clicks);
    }

    /// <summary>Drops a pickup on a random cell every half second of game time, on the "drops" stream.</summary>
    public sealed class Spawner : Behaviour
    {
        public int spawned;

        protected override void Start() => StartRoutine(Drop());

        private IEnumerator Drop()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.5f);
                var drops = Engine.Random.Stream("drops");
                var pickup = new SceneObject("Pickup" + spawned++);
                pickup.transform.position = new Vector3(drops.Range(8, 14), drops.Range(8, 16), 0);
                pickup.AddComponent<BoxCollider2D>().size = new Vector2(0.2f, 0.2f);
            }
        }
    }
}

/// <summary>Runs a seed and a scripted input and keeps the world's digest after every frame.</summary>
public static class Determinism
{
    public static ulong[] Digests(ulong seed, int frames, Action<Host> build, Action<Host, int>? script = null)
    {
        var host = new Host(seed: seed);
        try
        {
            build(host);
            var digests = new ulong[frames];
            for (var f = 0; f < frames; f++)
            {
                script?.Invoke(host, f);
                host.Step(1f / 60f);
                digests[f] = host.world.Digest();
            }
            return digests;
        }
        finally { host.Dispose(); }
    }

    /// <summary>The first frame whose digests differ, or -1 when the runs agree.</summary>
    public static int FirstDifference(IReadOnlyList<ulong> a, IReadOnlyList<ulong> b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return i;
        return a.Count == b.Count ? -1 : Math.Min(a.Count, b.Count);
    }
}
