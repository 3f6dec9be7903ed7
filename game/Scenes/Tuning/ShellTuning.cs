using Nexo;
using Nexo.Curves;

namespace DQ.MZ.Scenes.Tuning;

/// <summary>
/// How screens change and dialogs move: the fade between screens, the cut into the result screen,
/// and the slide of every dialog. Durations are seconds; slide curves give the panel's offset in
/// canvas units (positive is up) over time.
/// </summary>
public sealed record ShellTuning
{
    public static ShellTuning Default => new();

    /// <summary>The ordinary fade: a quick dip to the board's navy, never to harsh black.</summary>
    public Rgba FadeColor { get; init; } = Rgba.Hex("#040716");

    public float FadeDuration { get; init; } = 0.22f;

    /// <summary>The result screen opens with a white flash that fades away.</summary>
    public Rgba ResultCutColor { get; init; } = Rgba.Hex("#F2F7FF");

    public float ResultFadeDuration { get; init; } = 0.6f;

    /// <summary>Rises from a little below its place and settles with a small overshoot.</summary>
    public AnimationCurve DialogShowCurve { get; init; } = new(new CurveKey(0f, -260f), new CurveKey(0.16f, 14f), new CurveKey(0.24f, 0f));

    /// <summary>Drops away quickly.</summary>
    public AnimationCurve DialogHideCurve { get; init; } = new(new CurveKey(0f, 0f), new CurveKey(0.14f, -320f));

    public float DialogShowCoefficient { get; init; } = 1f;

    public float DialogHideCoefficient { get; init; } = 1f;

    /// <summary>The shade behind a dialog.</summary>
    public Rgba DialogShade { get; init; } = new(0.01f, 0.02f, 0.06f, 0.72f);
}
