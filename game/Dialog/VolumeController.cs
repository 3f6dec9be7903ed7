using DQ.MZ.Common;
using DQ_Tool.UI;
using Nexo;
using Nexo.Audio;
using Nexo.UI;

namespace DQ.MZ.Dialog;

/// <summary>
/// A volume slider with its mute switch. The stored volume carries the mute in its sign: −60 is
/// level 60, muted. Moving the slider unmutes; muting shows 0 and keeps the level to come back to.
/// </summary>
public sealed class VolumeController : VantaBehavior
{
    public const string BgmName = "BGM";

    public AudioMixerGroup? _mixer;
    public string _mixerName = BgmName;
    /// <summary>The exposed mixer parameter; the store is chosen by <see cref="_mixerName"/>.</summary>
    public string _mixerParameter = "";
    public BaseToggle? _volumeToggle;
    public Slider? _volumeSlider;
    public Label? _volumePrameter;

    [NonCopied] private float _volume;
    [NonCopied] private bool _isToggleOpe;
    [NonCopied] private bool _started;

    public float Volume => _volume;

    private bool IsMusic => _mixerName == BgmName;

    /// <summary>On the first showing of the dialog: subscribe, then show the stored volume without writing it back.</summary>
    public void Begin()
    {
        if (_started) return;
        _started = true;
        _volumeSlider?.OnValueChanged.AddListener(OnValueChanged);
        _volumeToggle?.OnValueChanged.AddListener(OnToggleChanged);
        Reload();
    }

    /// <summary>
    /// Shows the stored volume. The slider is set without its change event: a muted volume shows 0,
    /// and writing that 0 back would lose the level the player muted at.
    /// </summary>
    public void Reload()
    {
        float v = Stored();
        _volume = v;
        _volumeSlider?.SetValueWithoutNotify(MathF.Max(v, 0f));
        ApplyMixer(v);
        WriteLabel(MathF.Max(v, 0f));
        _volumeToggle?.SetEnabledWithoutEvent(v >= 0f);
    }

    public void OnValueChanged(float volume)
    {
        _volume = volume;
        ApplyMixer(volume);
        WriteLabel(volume);
        Store(volume);
        if (_volumeToggle != null && !_volumeToggle.Enabled && !_isToggleOpe) _volumeToggle.SetEnabledWithoutEvent(true);
    }

    public void OnToggleChanged(bool isEnable)
    {
        _isToggleOpe = true;
        float level = MathF.Abs(_volume);
        float v = isEnable ? level : -level;
        if (_volumeSlider != null) _volumeSlider.Value = isEnable ? level : 0f;
        _volume = v;
        Store(v);
        // Muted, the mixer goes below −80 dB; the slider's 0 alone would leave a whisper.
        ApplyMixer(v);
    }

    protected override void OnTick() => _isToggleOpe = false;

    private float Stored() => IsMusic ? PXSaveUtil.GetBGMVolume() : PXSaveUtil.GetSEVolume();

    private void Store(float v)
    {
        if (IsMusic) PXSaveUtil.SetBGMVolume(v);
        else PXSaveUtil.SetSEVolume(v);
    }

    private void ApplyMixer(float volume)
    {
        AudioMixer mixer = _mixer?.Mixer ?? World.Audio.Mixer;
        if (!string.IsNullOrEmpty(_mixerParameter)) mixer.SetFloat(_mixerParameter, PXAudioManager.ToDecibels(volume));
    }

    private void WriteLabel(float volume)
    {
        if (_volumePrameter != null) _volumePrameter.Text = ((int)volume).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
