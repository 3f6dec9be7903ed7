/*
 * Lays out the settings dialog once, under the dialog layer, and wires its parts to the components
 * that run it. Build makes the frame, gets each row from Volume or Value, which return the
 * controller together with the labels and buttons the dialog must hold, and finally registers the
 * dialog with the manager. The mixers are read from the audio manager at that moment, so they have
 * to be set before this runs. Row is the one source of row positions, both for building and for
 * the rectangles given in canvas coordinates.
 */
using DQ.MZ.Common;
using DQ.MZ.Dialog;
using DQ.MZ.Scenes.Ui;
using DQ_Tool.UI;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Scenes.Settings;

/// <summary>
/// The settings dialog: a row per slider (the volumes with their mute switch at the left, the
/// tuning sliders with a help button at the right), then the language and reset buttons.
/// </summary>
public static class SettingsDialogBuilder
{
    public const float Width = 960f;
    public const float Height = 1480f;
    private const float CloseSide = 96f;
    private const float RowTop = 170f;
    /// <summary>
    /// The step from one row to the next. Row takes 30 off as the gap, so row 0 spans 170 to 310
    /// and row 1 starts at 340.
    /// </summary>
    private const float RowHeight = 170f;
    private const float Side = 110f;

    /// <summary>Where row <paramref name="row"/> (0 music … 4 glow) lies in the dialog.</summary>
    public static RefRect Row(int row) => new(50f, RowTop + row * RowHeight, Width - 100f, RowHeight - 30f);

    /// <summary>The mute switch of volume row <paramref name="row"/> (0 music, 1 effects), on the reference canvas.</summary>
    public static RefRect MuteOnCanvas(int row)
    {
        // The square sits on the row's bottom edge: for row 0 that is 170 + 140 - 110 = 200 inside
        // the dialog. Volume uses the same formula for the real toggle, so the two must change
        // together.
        RefRect r = Row(row);
        return OnCanvas(new RefRect(r.X, r.Y + r.H - Side, Side, Side));
    }

    /// <summary>The close button, on the reference canvas.</summary>
    public static RefRect CloseOnCanvas => OnCanvas(new RefRect(Width - CloseSide - 26f, 26f, CloseSide, CloseSide));

    /// <summary>
    /// Shifts a dialog rectangle by half the space left around the dialog, which holds only while
    /// the dialog is centred and unscaled on the reference canvas. Width and height pass through
    /// unchanged.
    /// </summary>
    private static RefRect OnCanvas(RefRect inDialog) =>
        new((NeonKit.ReferenceWidth - Width) * 0.5f + inDialog.X, (NeonKit.ReferenceHeight - Height) * 0.5f + inDialog.Y, inDialog.W, inDialog.H);

    public static SettingDialog Build(PXDialogManager manager, Node layer, PXAudioManager audio)
    {
        // The same frame as every dialog: opened over the game menu, the menu must not show through.
        Node node = Dialogs.DialogsBuilder.Frame(layer, "Settings", Width, Height);

        var dialog = node.Add<SettingDialog>();
        dialog._selfRectT = node.Rect;
        // Both sides give up 126, so the title stays centred and ends at 834, just short of the
        // close button at 838.
        dialog._titleLabel = NeonKit.Text(node, "Title", new RefRect(CloseSide + 30f, 34f, Width - 2f * (CloseSide + 30f), 96f), "", 56, NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        dialog.m_CloseButton = NeonKit.IconButton(node, "Close", new RefRect(Width - CloseSide - 26f, 26f, CloseSide, CloseSide), NeonIcon.Close);
        dialog.m_DialogButtons = [];

        (dialog._bgmController, dialog._bgmLabel) = Volume(node, 0, "Music", NeonIcon.Music, audio.m_BgmMixer, VolumeController.BgmName, audio._bgmName);
        (dialog._seController, dialog._seLabel) = Volume(node, 1, "Effects", NeonIcon.Sound, audio.m_SeMixer, "SE", audio._seName);
        (dialog._ddController, dialog._ddThreshLabel, dialog._ddThreshHelp) = Value(node, 2, "Drag", SettingValueKind.DragThreshold, PXSaveUtil.MIN_DRAG_THRESHOLD, PXSaveUtil.MAX_DRAG_THRESHOLD);
        (dialog._ballSpeedController, dialog._ballSpeedLabel, dialog._ballSpeedHelp) = Value(node, 3, "Speed", SettingValueKind.BallSpeed, PXSaveUtil.MIN_BALL_SPEED, PXSaveUtil.MAX_BALL_SPEED);
        (dialog._bloomController, dialog._bloomlIntLabel, dialog._bloomIntHelp) = Value(node, 4, "Glow", SettingValueKind.BloomIntensity, PXSaveUtil.MIN_BLOOM_INTENSITY, PXSaveUtil.MAX_BLOOM_INTENSITY);

        // The first free height below the five rows: 170 + 850 + 40 = 1060. A sixth row needs the
        // 5 raised and more Height, since the reset button already ends at 1344 of 1480.
        float by = RowTop + 5f * RowHeight + 40f;
        dialog._languageSetting = NeonKit.Button<Button>(node, "Language", new RefRect(70f, by, Width - 140f, 124f), "", NeonIcon.Language);
        // The dialog is built hidden: its captions are found among inactive nodes, or they stay unwritten.
        dialog._languageSettingLabel = dialog._languageSetting.Node.GetInChildren<Label>(includeInactive: true);
        dialog._initializeSetting = NeonKit.Button<Button>(node, "Reset", new RefRect(70f, by + 160f, Width - 140f, 124f), "", NeonIcon.Undo, NeonTone.Danger);
        dialog._initializeSettingLabel = dialog._initializeSetting.Node.GetInChildren<Label>(includeInactive: true);
        manager._setting = dialog;
        return dialog;
    }

    /// <summary>
    /// Makes one volume row and returns its controller with the slider's caption, which the dialog
    /// keeps in order to write it. The name goes to the nodes, while store and parameter go to the
    /// controller as its mixer name and mixer parameter.
    /// </summary>
    private static (VolumeController, Label) Volume(Node dialog, int row, string name, NeonIcon icon, Nexo.Audio.AudioMixerGroup? mixer, string store, string parameter)
    {
        RefRect r = Row(row);
        BaseToggle toggle = NeonKit.IconToggle(dialog, name + " Mute", new RefRect(r.X, r.Y + r.H - Side, Side, Side), icon, NeonIcon.Mute, true);
        // The slider takes what the mute switch leaves: it starts at 190 and is 720 wide, ending
        // at the row's right edge, 910.
        NeonSlider slider = NeonKit.Slider(dialog, name, new RefRect(r.X + Side + 30f, r.Y, r.W - Side - 30f, r.H), "", 0f, PXAudioManager.MaxVolume, 0f, valueFormat: null);
        var controller = slider.Node.Add<VolumeController>();
        controller._mixer = mixer;
        controller._mixerName = store;
        controller._mixerParameter = parameter;
        controller._volumeToggle = toggle;
        controller._volumeSlider = slider.Slider;
        controller._volumePrameter = slider.Value;
        return (controller, slider.Caption);
    }

    /// <summary>
    /// The mirror of Volume: the slider starts at the row's left edge and is 720 wide, then a gap
    /// of 30, then the help button from 800 to 910.
    /// </summary>
    private static (SettingValueController, Label, Button) Value(Node dialog, int row, string name, SettingValueKind kind, int min, int max)
    {
        RefRect r = Row(row);
        // Whole steps between min and max, starting at min so that the slider holds a value inside
        // its range from the outset.
        NeonSlider slider = NeonKit.Slider(dialog, name, new RefRect(r.X, r.Y, r.W - Side - 30f, r.H), "", min, max, min, wholeNumbers: true, valueFormat: null);
        Button help = NeonKit.IconButton(dialog, name + " Help", new RefRect(r.Right - Side, r.Y + r.H - Side, Side, Side), NeonIcon.Help);
        var controller = slider.Node.Add<SettingValueController>();
        controller._kind = kind;
        controller._valueSlider = slider.Slider;
        controller._valuePrameter = slider.Value;
        return (controller, slider.Caption, help);
    }
}
