namespace Engine;

/// <summary>
/// Volume groups in a tree (effects and music under a master) with named, exposed volume
/// parameters in decibels. Values live here whether or not a sound device exists.
/// A settings asset (".asset.xml"); sources name it with asset="path" and a group by name.
/// </summary>
public sealed class AudioMixer : SettingsAsset
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float SilenceDb = -80f;

    public List<AudioMixerGroup> groups = new();

    private bool _checked;

    public AudioMixerGroup? FindGroup(string groupName)
    {
        Check();
        return groups.Find(g => g.name == groupName);
    }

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

    /// <summary>The linear gain of a group: its level times its ancestors' levels; 1 for a group the mixer lacks.</summary>
    public float Gain(string groupName)
    {
        var gain = 1f;
        for (var g = FindGroup(groupName); g != null; g = g.parent.Length > 0 ? FindGroup(g.parent) : null)
            gain *= DecibelToLinear(g.volume);
        return gain;
    }

    public static float DecibelToLinear(float decibels) => decibels <= SilenceDb ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float LinearToDecibel(float gain) => gain <= 0f ? SilenceDb : MathF.Max(SilenceDb, 20f * MathF.Log10(gain));

    private AudioMixerGroup? Exposing(string parameter)
    {
        Check();
        return parameter.Length == 0 ? null : groups.Find(g => g.exposedVolume == parameter);
    }

    /// <summary>Checks the group names once, at first use; throws naming the mixer and the group at fault.</summary>
    private void Check()
    {
        if (_checked) return;
        var where = $"mixer '{name}'";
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
                a = groups.Find(p => p.name == a.parent)!;
            }
        }
        var exposed = groups.Where(g => g.exposedVolume.Length > 0).GroupBy(g => g.exposedVolume).FirstOrDefault(x => x.Count() > 1);
        if (exposed != null) throw new InvalidDataException($"{where}: parameter '{exposed.Key}' is exposed twice");
        _checked = true;
    }
}

/// <summary>A volume stage of a mixer.</summary>
[Serializable]
public sealed class AudioMixerGroup
{
    public string name = "";
    /// <summary>The group this one feeds; empty for the top.</summary>
    public string parent = "";
    /// <summary>Level in decibels; 0 is unchanged, -80 silent.</summary>
    public float volume;
    /// <summary>The name under which code sets <see cref="volume"/>; empty when not exposed.</summary>
    public string exposedVolume = "";

    public override string ToString() => name;
}
