using DQ.MZ.Common;
using Nexo;
using Nexo.Rendering;
using Nexo.UI;

namespace DQ.MZ.Result;

/// <summary>One condition row of the result: a small star, full when met, and its caption, white when met and grey when not.</summary>
public sealed class ResultCondition : VantaBehavior
{
    public Image? _starImg;
    public Label? _conditionText;
    public Rgba _starColor = Rgba.Hex("#FFD638");
    public Rgba _emptyColor = new(0.4f, 0.45f, 0.6f, 1f);
    public Sprite? _starFull;
    public Sprite? _starEmpty;

    public bool IsAchieved { get; private set; }

    public void SetAchieve(bool isAchieve)
    {
        IsAchieved = isAchieve;
        GameParameterManager gm = PXSaveUtil.GM;
        if (_starImg != null)
        {
            _starImg.Sprite = isAchieve ? gm.StarFullIcon ?? _starFull : gm.StarEmptyIcon ?? _starEmpty;
            _starImg.Color = isAchieve ? _starColor : _emptyColor;
        }
        if (_conditionText != null) _conditionText.Color = isAchieve ? Rgba.White : new Rgba(0.5f, 0.5f, 0.5f, 1f);
    }
}
