using DQ.MZ.Common;
using Nexo.Platform;
using Nexo.UI;

namespace DQ.MZ.Title;

/// <summary>
/// The title screen: the game's name and version over the neon background. Its live board and
/// menu join it with the menus.
/// </summary>
public sealed class TitleScene : PXScene
{
    public Label? _titleLabel;

    public Label? _versionLabel;

    public override void OnInit()
    {
        base.OnInit();
        OnTranslate();
    }

    public override void OnChangeEnableAfter()
    {
        base.OnChangeEnableAfter();
        OnTranslate();
    }

    public override void OnTranslate()
    {
        if (_titleLabel != null) TM.GetTextSet("Title_Title")?.SetText(_titleLabel);
        if (_versionLabel != null)
        {
            string word = TM.GetTextSet("Title_Version") is { } set ? ApplyAndRead(set, _versionLabel) : "Version";
            _versionLabel.Text = word + " " + (AppServices.IsSet ? AppServices.Current.Version : "");
        }
    }

    private static string ApplyAndRead(DQ_Tool.UI.TextSet set, Label label)
    {
        set.SetText(label);
        return label.Text;
    }
}
