using Nexo.UI;

namespace DQ.MZ.Game;

/// <summary>The play controls a screen hands to its <see cref="GameScene"/>; any of them may be absent.</summary>
public sealed record GameSceneControls
{
    public Button? Menu { get; init; }
    public Button? Hint { get; init; }
    public Button? PalletLeft { get; init; }
    public Button? PalletRight { get; init; }
    public Button? LeftRotate { get; init; }
    public Button? Destroy { get; init; }
    public Button? RightRotate { get; init; }
    public Button? Launch { get; init; }
    public Image? LaunchImage { get; init; }
    public Label? LaunchText { get; init; }
}
