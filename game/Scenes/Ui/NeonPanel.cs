using Nexo;
using Nexo.UI;

namespace DQ.MZ.Scenes.Ui;

/// <summary>A panel made by <see cref="NeonKit.Panel"/>: its node (place content in it), fill, frame and optional title.</summary>
public sealed record NeonPanel(Node Node, Image Fill, Image Frame, Label? Title);
