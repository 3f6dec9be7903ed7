/*
 * Builds the stage select screen from the tuning's stage count and release group size. ButtonRect
 * turns a stage index into a rectangle, and Build uses it both for the buttons and to find where
 * each group's caption goes. The buttons are made first, because the group rows and the stats line
 * then refer to those same objects and do not make their own. Labels start empty, and the scene,
 * its header, the generator and the rows receive references to what they have to fill in.
 */
using DQ.MZ.LevelSelect;
using DQ.MZ.Scenes.Root;
using DQ.MZ.Scenes.Ui;
using DQ.MZ.StageSelect;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Scenes.StageSelect;

/// <summary>
/// The stage select: the header with back, the level's name and progress, then one line per
/// release group: its stage range (with a lock and the release condition while it is shut) above
/// its row of stage buttons, each with its number and three stars.
/// </summary>
public static class StageSelectSceneBuilder
{
    public static readonly RefRect BackRect = new(40f, 50f, 120f, 120f);
    /// <summary>
    /// Starts 4 below the header's last label, which ends at 312, and stops 4 above the grid. The
    /// lower part of the header's own area overlaps it but holds nothing.
    /// </summary>
    public static readonly RefRect StatsRect = new(40f, 316f, 1000f, 80f);
    private const float GridTop = 400f;
    private const float GridBottom = 1890f;
    private const float Margin = 30f;
    private const float Gap = 8f;
    private const float CaptionH = 40f;

    /// <summary>Where the button of stage <paramref name="stageIdx"/> is on the reference canvas.</summary>
    public static RefRect ButtonRect(int stageIdx, int stageNum, int groupSize)
    {
        // Rounds up, so a part-filled last group still gets a row: 23 stages in groups of 5 make 5
        // rows. Both counts must be at least 1, which Build ensures before it calls.
        int groups = (stageNum + groupSize - 1) / groupSize;
        float rowH = (GridBottom - GridTop) / groups;
        // The width comes from a full group, so buttons in a short last group keep the size and
        // columns of the others. With 20 stages in groups of 5, w is (1020 - 32) / 5 = 197.6 and
        // rowH is 372.5, so stage index 7 (row 1, column 2) lies at x 441.2, y 812.5 and is 320.5
        // high.
        float w = (1080f - 2f * Margin - (groupSize - 1) * Gap) / groupSize;
        int g = stageIdx / groupSize, c = stageIdx % groupSize;
        return new RefRect(Margin + c * (w + Gap), GridTop + g * rowH + CaptionH, w, rowH - CaptionH - 12f);
    }

    public static StageSelectScene Build(ScreenContext context)
    {
        Node node = NeonKit.Fill(context.ScreenLayer, "StageSelectScene");
        var scene = node.Add<StageSelectScene>();
        var tuning = context.Services.Tuning;
        // At least one stage and one per group, because both are used as divisors or array sizes
        // below.
        int stageNum = Math.Max(tuning.StageNum, 1), r = Math.Max(tuning.ReleaseNum, 1);

        scene._backButton = NeonKit.IconButton(node, "Back", BackRect, NeonIcon.Back);
        Node headerNode = NeonKit.Place(node, "Header", new RefRect(180f, 40f, 720f, 340f));
        var header = headerNode.Add<ProgressHeader>();
        header._levelNameLabel = NeonKit.Text(headerNode, "Level Name", new RefRect(0f, 10f, 720f, 130f), "", 84, NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        header._progressLabel = NeonKit.Text(headerNode, "Progress Word", new RefRect(0f, 145f, 720f, 56f), "", 38, NeonPalette.Text, TextAlign.Center);
        header._progressText = NeonKit.Text(headerNode, "Progress", new RefRect(0f, 200f, 720f, 72f), "", 54, NeonPalette.Text, TextAlign.Center, FontStyle.Bold);
        header._notCompleteColor = NeonPalette.Text;
        header._completeColor = NeonPalette.Yellow;
        scene._header = header;

        Node grid = NeonKit.Fill(node, "Stages");
        var generator = grid.Add<StageButtonGenerator>();
        generator._stageButtons = new StageButton?[stageNum];
        // Must round the same way as ButtonRect, or captions and buttons would disagree on the
        // number of rows.
        int groups = (stageNum + r - 1) / r;
        generator._groupRows = new StageGroupRow?[groups];
        for (int s = 0; s < stageNum; s++) generator._stageButtons[s] = StageButtonAt(grid, s, ButtonRect(s, stageNum, r));
        for (int g = 0; g < groups; g++)
        {
            // The group's first button gives the row's position; taking CaptionH off again leads
            // back to the top of the row, where the caption belongs.
            RefRect first = ButtonRect(g * r, stageNum, r);
            Node caption = NeonKit.Place(grid, "Group " + (g + 1), new RefRect(Margin, first.Y - CaptionH, 1080f - 2f * Margin, CaptionH - 4f));
            var row = caption.Add<StageGroupRow>();
            row._firstStage = g * r;
            // The last group may be short: with 23 stages in groups of 5, group 4 starts at stage
            // 20 and gets min(5, 3) = 3 buttons.
            int count = Math.Min(r, stageNum - g * r);
            row._buttons = new StageButton?[count];
            for (int i = 0; i < count; i++) row._buttons[i] = generator._stageButtons[g * r + i];
            row._rangeLabel = NeonKit.Text(caption, "Range", new RefRect(0f, 0f, 150f, CaptionH - 4f), "", 28, NeonPalette.TextDim, TextAlign.Left, FontStyle.Bold);
            row._lockIcon = NeonKit.Icon(caption, "Lock", new RefRect(150f, 2f, CaptionH - 8f, CaptionH - 8f), NeonIcon.Lock, NeonPalette.TextDim);
            row._conditionLabel = NeonKit.Text(caption, "Condition", new RefRect(200f, 0f, 1080f - 2f * Margin - 200f, CaptionH - 4f), "", 26, NeonPalette.TextDim, TextAlign.Left);
            generator._groupRows[g] = row;
        }
        scene._stageButtonGenerator = generator;

        // Under the header: the bests of the stage the player looks at, on up to two lines.
        var line = NeonKit.Place(node, "Stats", StatsRect).Add<StageStatsLine>();
        line._label = NeonKit.Label(line.Node, "", 34, NeonPalette.TextDim, TextAlign.Center);
        // The same array the generator holds, not a copy. The game root later gives this line its
        // focus source, so it can tell which stage is looked at.
        line._buttons = generator._stageButtons;
        scene._statsLine = line;
        return scene;
    }

    /// <summary>
    /// Makes one button whose contents are sized from r a single time, so a different rectangle
    /// means building it again. Indexes count from 0, node names from 1.
    /// </summary>
    private static StageButton StageButtonAt(Node grid, int stageIdx, RefRect r)
    {
        Button button = NeonKit.Button<Button>(grid, "Stage " + (stageIdx + 1), r, "");
        Node node = button.Node;
        var stage = node.Add<StageButton>();
        stage._selfButton = button;
        stage._backImage = node.Get<Image>();
        // The kit's caption is the stage number, moved to the upper part; stars sit below it.
        Label number = node.GetInChildren<Label>(includeInactive: true)!;
        RectTransform nr = number.Node.Rect!;
        // Both anchors and the pivot sit at the top left corner, so SizeDelta is the label's real
        // size and a negative y moves it down.
        nr.SetAnchors(new Vec2(0f, 1f), new Vec2(0f, 1f));
        nr.Pivot = new Vec2(0f, 1f);
        nr.SizeDelta = new Vec2(r.W - 8f, r.H * 0.55f);
        nr.AnchoredPosition = new Vec2(4f, -4f);
        number.FontSize = 40;
        number.MaxFontSize = 40;
        stage._stageNum = number;
        // Three stars must fit the width with 8 free at each side, and may take at most 36% of the
        // height. On a 197.6 by 320.5 button the width decides: 181.6 / 3 is about 60.5, against
        // 115.4.
        float star = MathF.Min((r.W - 16f) / 3f, r.H * 0.36f);
        float sx = (r.W - 3f * star) * 0.5f;
        stage._stars = new Image?[3];
        for (int i = 0; i < 3; i++) stage._stars[i] = NeonKit.Icon(node, "Star " + i, new RefRect(sx + i * star, r.H - star - 8f, star, star), NeonIcon.Star, NeonPalette.Yellow);
        stage._starFull = NeonIcons.Get(NeonIcon.Star);
        stage._starEmpty = NeonIcons.Get(NeonIcon.StarOutline);
        // Half the shorter side, centred, so the lock stays inside the button whatever its
        // proportions.
        float lockSide = MathF.Min(r.W, r.H) * 0.5f;
        stage._rockImage = NeonKit.Icon(node, "Lock", new RefRect((r.W - lockSide) * 0.5f, (r.H - lockSide) * 0.5f, lockSide, lockSide), NeonIcon.Lock, NeonPalette.TextDim);
        return stage;
    }
}
