using System.Globalization;
using DQ.MZ.Common;
using DQ.MZ.Platform;
using Nexo.UI;

namespace DQ.MZ.Dialog;

/// <summary>
/// The achievements screen of the local profile: every achievement with its condition, whether it
/// is earned and when, and how far the player is. The rows are filled anew at each showing.
/// </summary>
public sealed class AchievementsDialog : PXDialog
{
    public const string Title = "Achievements";

    public Label? _title;

    public Label?[] _names = [];

    public Label?[] _conditions = [];

    public Label?[] _states = [];

    /// <summary>Where the earned dates come from.</summary>
    public LocalGamesService? _profile;

    public override void OnShow(Action? onComplete)
    {
        OnTranslate();
        base.OnShow(onComplete);
    }

    public override void OnTranslate()
    {
        if (_title != null)
        {
            _title.Text = Text("Ach_Title", Title);
            _title.Font = AchievementRules.DisplayFont();
        }
        Refresh();
    }

    /// <summary>What a row says on its right: the date earned, else the progress, else "Not yet".</summary>
    public static string StateText(AchievementInfo info, DateTime? earnedUtc, bool holds)
    {
        if (earnedUtc is { } at)
        {
            string date = at.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            return LabelText.SafeFormat("Ach_Earned", Text("Ach_Earned", "Earned {0}"), date);
        }
        if (AchievementRules.Progress(info) is { } p) return p.Done + " / " + p.Needed;
        return holds ? Text("Ach_EarnedNow", "Earned") : Text("Ach_NotYet", "Not yet");
    }

    private static string Text(string key, string english) => AchievementRules.TextOr(key, english);

    public void Refresh()
    {
        IReadOnlyList<AchievementInfo> all = AchievementRules.All;
        string? font = AchievementRules.DisplayFont();
        for (int i = 0; i < all.Count; i++)
        {
            AchievementInfo info = all[i];
            DateTime? at = _profile?.EarnedAt(info.Id);
            if (i < _names.Length && _names[i] is { } name)
            {
                name.Text = AchievementRules.DisplayName(info);
                name.Font = font;
            }
            if (i < _conditions.Length && _conditions[i] is { } condition)
            {
                condition.Text = AchievementRules.DisplayCondition(info);
                condition.Font = font;
            }
            if (i < _states.Length && _states[i] is { } state)
            {
                state.Text = StateText(info, at, AchievementRules.Holds(info));
                state.Font = font;
                state.Color = at != null ? Scenes.Ui.NeonPalette.Accent : Scenes.Ui.NeonPalette.Text;
            }
        }
    }
}
