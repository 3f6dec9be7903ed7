using DQ.MZ.App.Showcase;
using DQ.MZ.Scenes.Ui;

namespace DQ.MZ.App.Languages;

/// <summary>
/// Where the language page puts things on the 1080 × 1920 reference canvas (y down): a header,
/// then a grid of two columns and six rows, one cell per language.
/// </summary>
internal static class LanguagePageLayout
{
    public const int Columns = 2;
    public const int Rows = 6;

    public static readonly RefRect Header = new(40, 30, 1000, 80);

    private const float GridLeft = 30f;
    private const float GridTop = 128f;
    private const float CellWidth = 500f;
    private const float CellHeight = 288f;
    private const float Gap = 20f;
    private const float RowGap = 8f;
    private const float Inset = 24f;

    /// <summary>The cell of the language at <paramref name="index"/>, filled row by row.</summary>
    public static RefRect Cell(int index) =>
        new(GridLeft + index % Columns * (CellWidth + Gap), GridTop + index / Columns * (CellHeight + RowGap), CellWidth, CellHeight);

    // The rest are given from the cell's top-left corner.
    public static readonly RefRect Name = new(Inset, 12f, CellWidth - 2f * Inset, 44f);
    public static readonly RefRect Short = new(Inset, 60f, CellWidth - 2f * Inset, 58f);
    public static readonly RefRect Long = new(Inset, 124f, CellWidth - 2f * Inset, CellHeight - 124f - 16f);
}
