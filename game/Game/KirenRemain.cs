/*
 * Holds a count that AddKiren moves by single steps over several frames, each step going through
 * SetKiren, which also rewrites the label.
 */
using System.Collections;
using DQ.MZ.Common;
using DQ_Tool.UI;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Game;

/// <summary>The hint-currency label: hints cost nothing, so it always reads as unlimited; it still keeps the count it stands for.</summary>
public sealed class KirenRemain : VantaBehavior
{
    internal Label? _selfText;
    internal float _duration = 0.2f;
    internal bool _overallDurationMode;
    [NonCopied] private int _kirenNumOnLabel;

    public int KirenNumOnLabel => _kirenNumOnLabel;

    public void SetKiren(int kirenNum)
    {
        // Stored before the checks, so the count stays current even when the label can't be
        // written.
        _kirenNumOnLabel = kirenNum;
        if (!_selfText.Exists() || !DQ_Tool.Translate.TranslateManager.CheckExistInstance()) return;
        TextSet? set = PXScene.TM.GetTextSet("Game_Unlimited");
        if (set == null) return;
        int max = _selfText.MaxFontSize;
        set.SetText(_selfText);
        _selfText.MaxFontSize = max;
    }

    public void AddKiren(int kirenNum)
    {
        // On an inactive node the change is dropped, not postponed: the count stays as it was.
        if (kirenNum == 0 || !Node.ActiveInHierarchy) return;
        StartRoutine(ChangeKiren(kirenNum));
    }

    public IEnumerator ChangeKiren(int kirenNum)
    {
        int step = kirenNum > 0 ? 1 : -1;
        int steps = Math.Abs(kirenNum);
        // For 5 units and 0.2, overall mode waits 0.04 per step, the other mode 0.2.
        float period = _overallDurationMode ? _duration / steps : _duration;
        float sum = 0f;
        while (steps > 0)
        {
            yield return null;
            sum += Clock.Delta;
            if (sum + 1e-6f < period) continue;
            // Overshoot is discarded and a frame makes one step at most, so slow frames lengthen
            // the run.
            sum = 0f;
            SetKiren(_kirenNumOnLabel + step);
            steps--;
        }
    }
}
