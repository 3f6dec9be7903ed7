using Nexo;
using Nexo.UI;

namespace DQ.MZ.Scenes.Ui;

/// <summary>
/// A short message near the top of the screen that stays a moment and then fades out. It never
/// catches the pointer. A new message replaces the one shown and starts its time again.
/// </summary>
public sealed class NeonToast : VantaBehavior
{
    /// <summary>Seconds of the fade at the end of a showing.</summary>
    public const float FadeSeconds = 0.4f;

    [NonCopied] private float _left;
    [NonCopied] private float _total;

    /// <summary>The node shown while a message is up (fill, frame and label).</summary>
    public Node? Body { get; set; }

    public Label? Message { get; set; }

    public CanvasGroup? Group { get; set; }

    public bool IsShowing => _left > 0f;

    public string Text => Message?.Text ?? "";

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> of real time, the last of them fading.</summary>
    public void Show(string text, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            Log.Warning("Toast '" + Node.Name + "' was asked to show for " + seconds + " s; it shows for 2 s.");
            seconds = 2f;
        }
        if (Message != null) Message.Text = text ?? "";
        _left = _total = seconds;
        if (Group != null) Group.Alpha = 1f;
        if (Body != null) Body.Active = true;
    }

    /// <summary>Takes the message away at once.</summary>
    public void Hide()
    {
        _left = 0f;
        if (Body != null) Body.Active = false;
    }

    protected override void OnSpawn()
    {
        if (_left <= 0f && Body != null) Body.Active = false;
    }

    protected override void OnTick()
    {
        if (_left <= 0f) return;
        _left -= Clock.UnscaledDelta;
        if (_left <= 0f)
        {
            Hide();
            return;
        }
        float fade = MathF.Min(FadeSeconds, _total);
        if (Group != null) Group.Alpha = _left >= fade ? 1f : _left / fade;
    }
}
