namespace Engine;

/// <summary>
/// Volume groups in a tree (effects and music under a master) with named, exposed volume
/// parameters in decibels. Values live here whether or not a sound device exists.
/// </summary>
public sealed class AudioMixer : IAsset
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float SilenceDb = -80f;

    public string name { get; set; } = "";
    public string source { get; set; } = "";
    public List<AudioMixerGroup> groups = new();

    public AudioMixerGroup? FindGroup(string groupName) => groups.Find(g => g.name == groupName);

    /// <summary>Sets an exposed parameter; false when the mixer exposes no parameter of that name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        var g = Exposing(parameter);
        if (g == null) return false;
        g.volume = decibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        var g = Exposing(parameter);
        decibels = g?.volume ?? 0f;
        return g != null;
    }

    /// <summary>The linear gain of a group: its level times its ancestors' levels.</summary>
    public float Gain(AudioMixerGroup group)
    {
        var gain = 1f;
        for (var g = group; g != null; g = g.parent.Length > 0 ? FindGroup(g.parent) : null)
            gain *= DecibelToLinear(g.volume);
        return gain;
    }

    public static float DecibelToLinear(float decibels) => decibels <= SilenceDb ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float LinearToDecibel(float gain) => gain <= 0f ? SilenceDb : MathF.Max(SilenceDb, 20f * MathF.Log10(gain));

    private AudioMixerGroup? Exposing(string parameter) =>
        parameter.Length == 0 ? null : groups.Find(g => g.exposedVolume == parameter);

    /// <summary>Checks names and ties the groups to this mixer; readers call it, code that builds a mixer too.</summary>
    public AudioMixer Prepare()
    {
        var where = source.Length > 0 ? source : $"mixer '{name}'";
        var names = new HashSet<string>();
        foreach (var g in groups)
            if (!names.Add(g.name)) throw new InvalidDataException($"{where}: group '{g.name}' is declared twice");
        foreach (var g in groups)
        {
            if (g.parent.Length > 0 && !names.Contains(g.parent)) throw new InvalidDataException($"{where}: group '{g.name}' has unknown parent '{g.parent}'");
            var a = g;
            for (var steps = 0; a.parent.Length > 0; steps++)
            {
                if (steps >= groups.Count) throw new InvalidDataException($"{where}: group '{g.name}' is its own ancestor");
                a = FindGroup(a.parent)!;
            }
            g.mixer = this;
        }
        var exposed = groups.Where(g => g.exposedVolume.Length > 0).GroupBy(g => g.exposedVolume).FirstOrDefault(x => x.Count() > 1);
        if (exposed != null) throw new InvalidDataException($"{where}: parameter '{exposed.Key}' is exposed twice");
        return this;
    }
}

/// <summary>A volume stage of a mixer. Sources send their output to one.</summary>
public sealed class AudioMixerGroup
{
    public string name = "";
    /// <summary>The group this one feeds; empty for the top.</summary>
    public string parent = "";
    /// <summary>Level in decibels; 0 is unchanged, -80 silent.</summary>
    public float volume;
    /// <summary>The name under which code sets <see cref="volume"/>; empty when not exposed.</summary>
    public string exposedVolume = "";

    /// <summary>The mixer the group belongs to (set when a mixer is read or built).</summary>
    [NonSerializedField] public AudioMixer? mixer;

    public float gain => mixer?.Gain(this) ?? AudioMixer.DecibelToLinear(volume);

    public override string ToString() => name;
}
