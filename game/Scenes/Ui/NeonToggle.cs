using Nexo;
using Nexo.UI;

namespace DQ.MZ.Scenes.Ui;

/// <summary>A switch row made by <see cref="NeonKit.Toggle"/>: the caption at the left, the switch at the right; the whole row flips it.</summary>
public sealed record NeonToggle(Node Node, Toggle Toggle, Label Caption);
