using DQ.MZ.Game;
using DQ.MZ.Scenes.Board;
using Nexo;

namespace DQ.MZ.Scenes.Play;

/// <summary>What <see cref="PlaySceneBuilder"/> built.</summary>
public sealed record PlayScreen(GameScene Scene, BoardScene Board, HeaderController Header, KirenRemain Kiren, Tutorial Tutorial, PlayKeys Keys, Node Legend);
