using System.Globalization;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.App.Languages;

/// <summary>
/// Logs, once the page is laid out, each language label's box in window pixels and whether its
/// text fits, so a test looking at the screenshot knows where to look.
/// </summary>
internal sealed class LanguageLabelLog : VantaBehavior
{
    private readonly List<(string Language, string Kind, Label Label)> _labels = new();
    private bool _logged;

    public void Add(string language, string kind, Label label) => _labels.Add((language, kind, label));

    protected override void OnLateTick()
    {
        // The first late tick: the window's size is known and every rectangle is placed.
        if (_logged) return;
        _logged = true;
        foreach ((string language, string kind, Label label) in _labels)
        {
            UiRect r = label.Node.Rect!.GetScreenRect();
            TextLayout layout = label.Layout;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "language label {0} {1} {2} {3} {4} {5} size {6} lines {7}",
                language, kind, (int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height),
                label.ResolvedFontSize, layout.Lines.Count));
            if (layout.Truncated || layout.OverflowsWidth)
                Log.Warning("language label " + language + " " + kind + " does not fit its box: \"" + label.Text + "\"");
        }
    }
}
