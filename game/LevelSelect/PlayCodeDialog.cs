using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Dialog;
using DQ_Tool.UI;
using Nexo;
using Nexo.Input;
using Nexo.Platform;
using Nexo.UI;

namespace DQ.MZ.LevelSelect;

/// <summary>
/// "Play a code": a text field for a stage code (typed, or pasted with Paste or Ctrl+V), Play and
/// Cancel; Enter in the field plays as Play does. A good code closes the dialog with result 0 and
/// plays the stage as a one-off; a bad one leaves the dialog open with the reason under the field
/// and changes nothing.
/// </summary>
/// <remarks>
/// Play and Cancel are listed as the choice buttons so that the dialog opens with the focus on
/// Play, but they answer through <see cref="Submit"/> and <see cref="BaseDialog.OnClickClose"/>:
/// a choice button would deliver its one result even for a code that cannot be played.
/// </remarks>
public sealed class PlayCodeDialog : PXDialog
{
    [Wired] public Label? _title;
    [Wired] public InputField? _field;
    [Wired] public Label? _placeholder;
    [Wired] public Label? _message;
    [Wired] public Button? _pasteButton;
    [Wired] public BaseDialogButton? _playButton;
    [Wired] public BaseDialogButton? _cancelButton;

    [NonCopied] private bool _entering;
    [NonCopied] private bool _clipboardEmpty;

    /// <summary>The reader's reason the last code could not be played (for the log); empty when there is none.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>The text key of what the player is told about that code; empty when there is none.</summary>
    public string ProblemKey { get; private set; } = "";

    protected override void OnBegin()
    {
        base.OnBegin();
        _pasteButton?.OnClick.AddListener(Paste);
        _playButton?.OnClick.AddListener(Submit);
        _cancelButton?.OnClick.AddListener(OnClickClose);
        // Listed after the base wiring on purpose: see the remarks.
        m_DialogButtons = [_playButton, _cancelButton];
        _field?.OnValueChanged.AddListener(_ => ClearProblem());
        // Enter at the end of typing means "play this", as Play does.
        _field?.OnSubmit.AddListener(_ => Submit());
    }

    public override void OnShow(Action? onComplete)
    {
        _entering = false;
        if (_field != null) _field.Text = "";
        ClearProblem();
        OnTranslate();
        base.OnShow(onComplete);
    }

    public override void OnTranslate()
    {
        LabelText.Apply("Code_Title", _title);
        LabelText.Apply("Code_Placeholder", _placeholder);
        LabelText.Apply("Code_Paste", _pasteButton?.Node.GetInChildren<Label>(includeInactive: true));
        LabelText.Apply("Code_Play", _playButton?.Title);
        LabelText.Apply("Code_Cancel", _cancelButton?.Title);
        if (Problem.Length > 0) ShowProblem(Problem, ProblemKey);
        else if (_clipboardEmpty) ShowClipboardEmpty();
    }

    protected override void OnTick()
    {
        base.OnTick();
        if (!IsShowing || IsSliding || _entering) return;
        InputState input = World.Input;
        bool ctrl = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
        if (ctrl && input.WasKeyPressed(Key.V)) Paste();
    }

    /// <summary>The clipboard's text goes in at the caret (the whole field when it is not being edited).</summary>
    public void Paste()
    {
        if (!IsShowing || _entering || _field == null) return;
        string? text;
        try
        {
            text = DesktopExtras.Clipboard?.GetText();
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException)
        {
            Log.Warning("code: the clipboard could not be read (" + ex.Message + ")");
            text = null;
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            ShowClipboardEmpty();
            return;
        }
        // A code is one line; whatever came with it around it (line breaks, a trailing space) is not part of it.
        text = text.Trim();
        if (text.Length > StageCode.MaxCodeLength * 2) text = text[..(StageCode.MaxCodeLength * 2)];
        if (_field.IsFocused)
        {
            int at = _field.CaretPosition;
            string current = _field.Text;
            _field.Text = current[..at] + text + current[at..];
            _field.CaretPosition = at + text.Length;
        }
        else
        {
            _field.Text = text;
        }
    }

    /// <summary>Decodes the field: a good code plays, a bad one is explained in the dialog.</summary>
    public void Submit()
    {
        if (!IsShowing || IsHiding || IsSliding || _entering || _field == null) return;
        string code = _field.Text;
        StageReadResult read = StageCode.Decode(code);
        if (!read.Succeeded || read.Stage is not { } stage)
        {
            Log.Info("code: not played, " + read.Error);
            ShowProblem(read.Error, ReasonKey(code));
            return;
        }
        _entering = true;
        string compact = string.Concat(code.Where(c => !char.IsWhiteSpace(c)));
        OnClickDialogButton(0);
        PXDC.HideDialog(this, () => PlayEntry.EnterCode(stage, compact));
    }

    /// <summary>
    /// What the player is told about a code that did not read, from the text alone: nothing typed, a
    /// character no code has, or else that it was mistyped, cut off or changed. The reader's own reason
    /// names bytes and checksums, which say nothing to a player, so it goes to the log only.
    /// </summary>
    public static string ReasonKey(string text)
    {
        bool any = false;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c)) continue;
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_')) return "Code_ReasonCharacters";
            any = true;
        }
        return any ? "Code_ReasonDamaged" : "Code_ReasonEmpty";
    }

    /// <summary>Shows why the code was not played: the translated heading, then the translated reason.</summary>
    private void ShowProblem(string reason, string key)
    {
        Problem = reason;
        ProblemKey = key;
        string heading = LabelText.Find("Code_Bad")?.Text ?? "";
        string line = LabelText.Find(key)?.Text ?? "";
        LabelText.ApplyWith("Code_Bad", _message, heading.Length > 0 && line.Length > 0 ? heading + "\n" + line : heading + line);
    }

    private void ShowClipboardEmpty()
    {
        Problem = "";
        ProblemKey = "";
        _clipboardEmpty = true;
        LabelText.Apply("Code_ClipboardEmpty", _message);
    }

    private void ClearProblem()
    {
        Problem = "";
        ProblemKey = "";
        _clipboardEmpty = false;
        if (_message != null) _message.Text = "";
    }
}
