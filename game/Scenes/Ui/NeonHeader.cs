using Nexo;
using Nexo.UI;

namespace DQ.MZ.Scenes.Ui;

/// <summary>A screen's header made by <see cref="NeonKit.Header"/>: the title and, when asked for, a back button at its left.</summary>
public sealed record NeonHeader(Node Node, Label Title, Button? Back);
