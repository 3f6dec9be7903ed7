namespace Nexo.Audio;

/// <summary>
/// A bus of the mixer that sources play into (music, effects). Its volume in decibels applies
/// to everything routed to it and to its child groups.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group this one plays into; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own volume; 0 dB leaves the sound as it is, -80 dB silences it.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Warning("Mixer group '" + Name + "' was given a volume that is not a number; it stays " + _volumeDb + " dB.");
                return;
            }
            if (_volumeDb == value) return;
            _volumeDb = value;
            Mixer.NotifyChanged(this);
        }
    }

    /// <summary>Linear gain of this group and all groups above it.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (AudioMixerGroup? g = this; g != null; g = g.Parent) gain *= Decibels.ToGain(g._volumeDb);
            return gain;
        }
    }

    /// <summary>Whether <paramref name="group"/> is this group or one above it.</summary>
    public bool IsUnder(AudioMixerGroup group)
    {
        for (AudioMixerGroup? g = this; g != null; g = g.Parent)
        {
            if (ReferenceEquals(g, group)) return true;
        }
        return false;
    }

    public override string ToString() => "AudioMixerGroup '" + Name + "'";
}
