using System.Globalization;
using DQ.MZ.Common;
using DQ_Tool.UI;
using Nexo;
using Nexo.Tweens;
using Nexo.UI;

namespace DQ.MZ.Game;

/// <summary>
/// The play header: the stage's name, the number of plates the answer uses and the number placed
/// now, which turns red and pulses once it is more than the answer's.
/// </summary>
public sealed class HeaderController : VantaBehavior
{
    public const string Format = "{0} {1}";

    internal Label? _levelLabel;
    internal Label? _targetLabel;
    internal Label? _currentLabel;
    internal Label? _endlessLabel;
    internal float _scaleRatio = 1.2f;
    internal float _scaleDuration = 0.12f;
    [NonCopied] private bool _isAnimation;

    public bool IsAnimation => _isAnimation;

    private static GameScene? GS => GameScene.Current;

    public void OnInitGame()
    {
        GameScene? scene = GS;
        if (_levelLabel.Exists())
        {
            int stage = PXScene.GM.CurrentStageIdx_____notReplaced + 1;
            TextSet? name = PXScene.GM.GetLevelNameSet_____notReplaced();
            string word;
            if (name != null)
            {
                name.SetText(_levelLabel);
                word = name.Text;
            }
            else
            {
                // A level without a name in the tuning still gets a readable header.
                word = "Level " + (PXScene.GM.CurrentLevelIdx_____notReplaced + 1).ToString(CultureInfo.InvariantCulture);
                // A code or endless stage shows its own title instead, so it needs no level name.
                if (!PlayEntry.IsCodeStage && !PlayEntry.IsEndlessStage)
                    Log.Warning("header: level " + PXScene.GM.CurrentLevelIdx_____notReplaced + " has no name; it is shown as '" + word + "'.");
            }
            _levelLabel.Text = string.Format(CultureInfo.InvariantCulture, Format, word, stage);
            if (PlayEntry.IsEndlessStage && PlayEntry.Endless is { } made) _levelLabel.Text = Endless.EndlessRun.StageTitle(made);
            else if (PlayEntry.IsCodeStage) _levelLabel.Text = CodeStageText.Title();
        }
        if (_endlessLabel.Exists()) _endlessLabel.Text = CodeLine();
        if (_targetLabel.Exists()) Write(_targetLabel, "Game_TargetPlace", scene?.GetTargetPlaceNum() ?? 0);
        _isAnimation = false;
    }

    public void UpdateHeader()
    {
        if (!_currentLabel.Exists()) return;
        GameScene? scene = GS;
        int current = scene?.GetCurrentPlaceNum() ?? 0;
        Write(_currentLabel, "Game_CurrentPlace", current);
        if (scene != null && current > scene.GetTargetPlaceNum())
        {
            LabelAnimation();
            _currentLabel.Color = new Rgba(1f, 0f, 0f, 1f);
        }
        else
        {
            _currentLabel.Color = Rgba.White;
        }
    }

    public void LabelAnimation()
    {
        if (_isAnimation || !_currentLabel.Exists()) return;
        _isAnimation = true;
        Transform t = _currentLabel.Node.Transform;
        t.TweenScale(_scaleRatio, _scaleDuration).OnComplete(() =>
            t.TweenScale(1f, _scaleDuration).OnComplete(() =>
            {
                t.LocalScale = Vec3.One;
                _isAnimation = false;
            }));
    }

    public void OnTranslate()
    {
        OnInitGame();
        UpdateHeader();
    }

    private static void Write(Label label, string key, int number)
    {
        TextSet? set = DQ_Tool.Translate.TranslateManager.CheckExistInstance() ? PXScene.TM.GetTextSet(key) : null;
        string word = "";
        if (set != null)
        {
            set.SetText(label);
            word = set.Text;
        }
        label.Text = string.Format(CultureInfo.InvariantCulture, Format, word, number).Trim();
    }

    /// <summary>Under the heading: an endless stage's seed and code, a shared stage's code, else nothing.</summary>
    internal static string CodeLine()
    {
        if (PlayEntry.IsEndlessStage && PlayEntry.Endless is { } made) return Endless.EndlessRun.SeedLine(made);
        return PlayEntry.IsCodeStage && PlayEntry.StageCodeText is { } code ? CodeStageText.Short(code) : "";
    }
}
