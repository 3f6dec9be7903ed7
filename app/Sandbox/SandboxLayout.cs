/*
 * Fixed rectangles in canvas units that SandboxScene turns into RefRect values when it places its
 * labels and buttons. Four text rows stack down from the top, the pallet arrows sit at the side
 * edges, and the two button rows near the bottom share their column positions. Nothing is computed
 * or checked here, so moving one entry means checking its neighbours by hand.
 */
namespace DQ.MZ.App.Sandbox;

/// <summary>Where the sandbox's texts and buttons sit on the 1080 × 1920 reference canvas (top left, y down).</summary>
internal static class SandboxLayout
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static readonly (float X, float Y, float W, float H) Title = (40f, 28f, 1000f, 64f);
    public static readonly (float X, float Y, float W, float H) Status = (40f, 100f, 1000f, 52f);
    public static readonly (float X, float Y, float W, float H) Result = (40f, 158f, 1000f, 52f);
    public static readonly (float X, float Y, float W, float H) Keys = (40f, 222f, 1000f, 40f);

    /// <summary>
    /// Both arrows keep 4 units to the canvas edge: on the right, 1006 + 70 = 1076 of 1080.
    /// </summary>
    public static readonly (float X, float Y, float W, float H) PalletLeft = (4f, 1468f, 70f, 96f);
    public static readonly (float X, float Y, float W, float H) PalletRight = (1006f, 1468f, 70f, 96f);

    // Upper row: plate tools and the stage helpers.
    public static readonly (float X, float Y, float W, float H) TurnLeft = (20f, 1700f, 196f, 90f);
    public static readonly (float X, float Y, float W, float H) TurnRight = (228f, 1700f, 196f, 90f);
    public static readonly (float X, float Y, float W, float H) Remove = (436f, 1700f, 196f, 90f);
    public static readonly (float X, float Y, float W, float H) Hint = (644f, 1700f, 196f, 90f);
    public static readonly (float X, float Y, float W, float H) Reset = (852f, 1700f, 208f, 90f);

    // Lower row: stages and the run.
    public static readonly (float X, float Y, float W, float H) PreviousStage = (20f, 1808f, 196f, 92f);
    public static readonly (float X, float Y, float W, float H) Restore = (228f, 1808f, 196f, 92f);
    /// <summary>
    /// Spans the Remove and Hint columns of the row above: 436 + 404 = 840 = 644 + 196, which
    /// leaves the usual gap of 12 before the next column at 852.
    /// </summary>
    public static readonly (float X, float Y, float W, float H) Launch = (436f, 1808f, 404f, 92f);
    public static readonly (float X, float Y, float W, float H) NextStage = (852f, 1808f, 208f, 92f);
}
