using DQ_Tool.Common.Utility;
using Nexo;
using Nexo.Events;
using Nexo.Input;

namespace DQ_Tool.Event;

/// <summary>
/// Reports a press of the left button held on the area for <see cref="ValidTime"/> seconds of
/// game time. Letting go, leaving the area or switching it off cancels the press.
/// </summary>
public class LongClick : VantaBehavior, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    private float _validTime = 1f;

    private NexoEvent _onLongClick = new();

    [NonCopied] private float _requiredTime;
    [NonCopied] private bool _isPressing;

    /// <summary>Seconds a press must last; never below 0.</summary>
    public float ValidTime
    {
        get => _validTime;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                Log.Warning("LongClick on '" + Node?.Name + "': a hold time of " + value + " s is refused; it stays " + _validTime + " s.");
                return;
            }
            _validTime = value;
        }
    }

    /// <summary>Raised once for each press held long enough.</summary>
    public NexoEvent OnLongClick => _onLongClick;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (_isPressing)
        {
            // A second touch while one is timed is not a long press.
            Cancel();
            return;
        }
        _isPressing = true;
        _requiredTime = Clock.Time + _validTime;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Cancel();
    }

    public virtual void OnPointerExit(PointerEventData eventData) => Cancel();

    protected override void OnTick()
    {
        base.OnTick();
        if (!_isPressing || Clock.Time < _requiredTime) return;
        _isPressing = false;
        EventUtility.SafeInvokeNexoEvent(_onLongClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // A screen switched off mid-press never sends the release.
        Cancel();
    }

    private void Cancel() => _isPressing = false;
}
