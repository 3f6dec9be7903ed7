namespace Nexo.Audio;

/// <summary>
/// The world's mixer: a tree of groups under <see cref="Master"/>, and named parameters that
/// expose group volumes in decibels (the settings write them, e.g. "BGM" = -16 dB).
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly Action<AudioMixerGroup>? _changed;

    internal AudioMixer(string name, Action<AudioMixerGroup>? changed)
    {
        Name = name;
        _changed = changed;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindGroup(name) != null) throw new ArgumentException("The mixer already has a group named '" + name + "'.", nameof(name));
        parent ??= Master;
        if (!ReferenceEquals(parent.Mixer, this)) throw new ArgumentException("Group '" + parent.Name + "' belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (AudioMixerGroup g in _groups)
        {
            if (g.Name == name) return g;
        }
        return null;
    }

    /// <summary>Makes the volume of <paramref name="group"/> settable under <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(group);
        if (!ReferenceEquals(group.Mixer, this)) throw new ArgumentException("Group '" + group.Name + "' belongs to another mixer.", nameof(group));
        if (_exposed.TryGetValue(parameter, out AudioMixerGroup? existing) && !ReferenceEquals(existing, group))
            throw new ArgumentException("Parameter '" + parameter + "' already drives group '" + existing.Name + "'.", nameof(parameter));
        _exposed[parameter] = group;
    }

    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>
    /// Sets an exposed volume in decibels; anything at or below -80 dB is silence. False (and a
    /// log line) for an unknown name or a value that is not a number.
    /// </summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (parameter == null || !_exposed.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            Log.Warning("Mixer '" + Name + "' has no exposed parameter '" + parameter + "'.");
            return false;
        }
        if (float.IsNaN(decibels))
        {
            Log.Warning("Mixer parameter '" + parameter + "' was given a value that is not a number; it stays " + group.VolumeDb + " dB.");
            return false;
        }
        group.VolumeDb = decibels;
        return true;
    }

    /// <summary>The value last set on an exposed parameter (0 dB until set).</summary>
    public bool TryGetFloat(string parameter, out float decibels)
    {
        if (parameter != null && _exposed.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            decibels = group.VolumeDb;
            return true;
        }
        decibels = 0f;
        return false;
    }

    internal void NotifyChanged(AudioMixerGroup group) => _changed?.Invoke(group);

    public override string ToString() => "AudioMixer '" + Name + "'";
}
