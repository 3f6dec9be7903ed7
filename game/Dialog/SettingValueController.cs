using DQ.MZ.Common;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Dialog;

/// <summary>
/// A whole-number setting slider (drag threshold, ball speed, glow): every change shows the whole
/// number, takes effect at once and goes into the store. The three differ only in what they drive.
/// </summary>
public sealed class SettingValueController : VantaBehavior
{
    public SettingValueKind _kind;
    public Slider? _valueSlider;
    public Label? _valuePrameter;

    [NonCopied] private bool _started;

    public void Begin()
    {
        if (_started) return;
        _started = true;
        _valueSlider?.OnValueChanged.AddListener(OnValueChanged);
        Reload();
    }

    /// <summary>Shows and applies the stored value, whether or not the slider already stood there.</summary>
    public void Reload()
    {
        int v = Stored();
        _valueSlider?.SetValueWithoutNotify(v);
        Apply(v);
        WriteLabel(v);
    }

    /// <summary>Sets the slider as the player would, running the change.</summary>
    public void ChangeValue(float value)
    {
        if (_valueSlider != null) _valueSlider.Value = value;
    }

    public void OnValueChanged(float value)
    {
        int i = (int)value;
        WriteLabel(i);
        Apply(i);
        switch (_kind)
        {
            case SettingValueKind.DragThreshold: PXSaveUtil.SetDragThreshold(i); break;
            case SettingValueKind.BallSpeed: PXSaveUtil.SetBallSpeed(i); break;
            default: PXSaveUtil.SetBloomIntensity(i); break;
        }
    }

    private int Stored() => _kind switch
    {
        SettingValueKind.DragThreshold => PXSaveUtil.GetDragThreshold(),
        SettingValueKind.BallSpeed => PXSaveUtil.GetBallSpeed(),
        _ => PXSaveUtil.GetBloomIntensity(),
    };

    private void Apply(int v)
    {
        GameParameterManager gm = PXSaveUtil.GM;
        switch (_kind)
        {
            case SettingValueKind.DragThreshold: gm.OnDDThresholdChanged(v); break;
            case SettingValueKind.BallSpeed: gm.LightBallSpeed = v; break;
            default: gm.OnBloomIntensityChanged(v); break;
        }
    }

    private void WriteLabel(int v)
    {
        if (_valuePrameter != null) _valuePrameter.Text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
