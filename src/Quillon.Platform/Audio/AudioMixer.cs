namespace Quillon.Platform.Audio;

/// <summary>A named group of the mixer; its gain applies to the sources routed to it and to its subgroups.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>Volume of this group in decibels; 0 is unchanged.</summary>
    public float VolumeDb { get; set; }

    /// <summary>Linear gain of this group times its parents'.</summary>
    public float EffectiveGain
    {
        get
        {
            var g = 1.0;
            for (var x = this; x != null; x = x.Parent)
                g *= Math.Pow(10, x.VolumeDb / 20.0);
            return (float)g;
        }
    }
}

/// <summary>The audio mixer: a tree of groups under "Master" and exposed parameters in decibels.</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = new AudioMixerGroup("Master", null);
        _groups[Master.Name] = Master;
    }

    public AudioMixerGroup Master { get; }

    public IReadOnlyCollection<AudioMixerGroup> Groups => _groups.Values;

    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        if (_groups.ContainsKey(name))
            throw new InvalidOperationException($"mixer group '{name}' exists already");
        var g = new AudioMixerGroup(name, parent ?? Master);
        _groups[name] = g;
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Exposes a group's volume under a parameter name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group) => _exposed[parameter] = group;

    /// <summary>Sets an exposed volume parameter in decibels; false for an unknown name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_exposed.TryGetValue(parameter, out var g))
            return false;
        g.VolumeDb = decibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        decibels = 0;
        if (!_exposed.TryGetValue(parameter, out var g))
            return false;
        decibels = g.VolumeDb;
        return true;
    }
}
