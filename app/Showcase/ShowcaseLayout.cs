using DQ.MZ.Scenes.Ui;

namespace DQ.MZ.App.Showcase;

/// <summary>
/// Where everything of the showcase sits, on the 1080 × 1920 reference canvas (y down) and in
/// the world (one world unit is 100 reference units, the origin at the canvas centre, y up).
/// </summary>
internal static class ShowcaseLayout
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Half the view height in world units: the view is 10.8 × 19.2 units.</summary>
    public const float CameraSize = 9.6f;

    public const float UnitsPerWorld = 100f;

    // ---- world ------------------------------------------------------------------------
    public static readonly Vec2 LogoCenter = new(0f, 7.55f);
    public const float LogoHeight = 1.75f;
    public const float ShapeRowY = 4.85f;
    public const float ShapeSpacing = 1.95f;
    public const float TileSize = 1.55f;

    /// <summary>The glowing ring the bloom test looks at (the first tile of the row).</summary>
    public static readonly Vec2 RingCenter = new(-2f * ShapeSpacing, ShapeRowY);
    public const float RingRadius = 0.55f;

    // ---- canvas -----------------------------------------------------------------------
    public static readonly RefRect LanguagePanel = new(40, 590, 1000, 650);
    public const float LanguageFirstRowY = 660f;
    public const float LanguageRowHeight = 47f;
    public const float LanguageNameX = 80f;
    public const float LanguageNameWidth = 190f;
    public const float LanguageLineX = 280f;
    public const float LanguageLineWidth = 730f;

    public static readonly RefRect ControlsPanel = new(40, 1262, 500, 618);
    public static readonly RefRect StagesPanel = new(560, 1262, 480, 618);

    public static readonly RefRect Button = new(75, 1320, 430, 100);
    public static readonly RefRect LaunchCount = new(75, 1428, 430, 44);
    public static readonly RefRect Toggle = new(75, 1486, 430, 64);
    /// <summary>The slider row: caption and value above, the slider below (the split the kit makes).</summary>
    public static readonly RefRect SliderRow = new(75, 1560, 430, 104);
    public static readonly RefRect SliderValue = new(75 + 301, 1560, 129, 44);
    public static readonly RefRect Slider = new(75, 1604, 430, 60);
    public static readonly RefRect Dropdown = new(75, 1678, 430, 76);
    public static readonly RefRect InputField = new(75, 1770, 430, 84);

    public static readonly RefRect StagesScroll = new(580, 1320, 440, 480);
    public static readonly RefRect StagePicked = new(580, 1810, 440, 50);

    public const int StageCount = 30;

    // ---- the kit page -----------------------------------------------------------------
    public static readonly RefRect KitButton = new(960, 24, 96, 96);
    public static readonly RefRect KitPanel = new(30, 140, 1020, 1740);
    public const int IconColumns = 7;
    public const float IconCell = 136f;
    public static readonly RefRect IconGrid = new(34, 110, IconColumns * IconCell, 4 * IconCell);

    /// <summary>Cell <paramref name="index"/> of the icon grid, inside the kit panel.</summary>
    public static RefRect IconCellAt(int index) =>
        new(IconGrid.X + index % IconColumns * IconCell, IconGrid.Y + index / IconColumns * IconCell, IconCell, IconCell);

    /// <summary>Row <paramref name="index"/> of the language panel.</summary>
    public static RefRect LanguageLine(int index) => new(LanguageLineX, LanguageFirstRowY + index * LanguageRowHeight, LanguageLineWidth, LanguageRowHeight);

    public static RefRect LanguageName(int index) => new(LanguageNameX, LanguageFirstRowY + index * LanguageRowHeight, LanguageNameWidth, LanguageRowHeight);

    /// <summary>A world point on the reference canvas.</summary>
    public static Vec2 WorldToReference(Vec2 world) =>
        new(ReferenceWidth * 0.5f + world.X * UnitsPerWorld, ReferenceHeight * 0.5f - world.Y * UnitsPerWorld);
}
