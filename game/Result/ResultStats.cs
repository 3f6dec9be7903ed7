using DQ.MZ.Common;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Result;

/// <summary>
/// The figures of the play just cleared on the result: placements, tries, time and the clear
/// count, each with "new best" under it when it beat the stored best. The first clear beats no
/// best; it says so under the clears instead. A play that keeps no statistics hides the block.
/// </summary>
public sealed class ResultStats : VantaBehavior
{
    /// <summary>Placements, tries, time, clears: captions, values and the tags under them.</summary>
    public Label?[]? _captions;
    public Label?[]? _values;
    public Label?[]? _tags;
    public Rgba _valueColor = Rgba.White;
    public Rgba _bestColor = Rgba.White;

    private static readonly string[] CaptionKeys = ["Stats_Placements", "Stats_Tries", "Stats_Time", "Stats_Clears"];

    [NonCopied] private StatsUpdate? _update;

    public StatsUpdate? Update => _update;

    /// <summary>Which tags show now, in the order of the figures.</summary>
    public bool[] Tagged => Enumerable.Range(0, CaptionKeys.Length).Select(i => Tag(i) != null).ToArray();

    public void Show(StatsUpdate? update)
    {
        _update = update;
        Node.Active = update != null;
        Write();
    }

    public void Write()
    {
        if (_update is not { } u) return;
        string[] values =
        [
            u.Play.Placements.ToString(System.Globalization.CultureInfo.InvariantCulture),
            u.Play.Tries.ToString(System.Globalization.CultureInfo.InvariantCulture),
            StageStats.FormatTime(u.Play.TimeMs),
            u.After.ClearNum.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ];
        for (int i = 0; i < CaptionKeys.Length; i++)
        {
            LabelText.Apply(CaptionKeys[i], At(_captions, i));
            string? tag = Tag(i);
            // The value keeps the kit's own look: figures read the same in every language.
            if (At(_values, i) is { } value)
            {
                value.Text = values[i];
                value.Color = tag != null && i < 3 ? _bestColor : _valueColor;
            }
            if (At(_tags, i) is { } label)
            {
                if (tag != null) LabelText.Apply(tag, label);
                else label.Text = "";
            }
        }
    }

    private string? Tag(int i)
    {
        if (_update is not { } u) return null;
        return i switch
        {
            0 => u.NewBestPlacements ? "Stats_NewBest" : null,
            1 => u.NewBestTries ? "Stats_NewBest" : null,
            2 => u.NewBestTime ? "Stats_NewBest" : null,
            _ => u.IsFirstClear ? "Stats_FirstClear" : null,
        };
    }

    private static Label? At(Label?[]? labels, int i) => labels != null && i < labels.Length ? labels[i] : null;
}
