using Nexo;
using Nexo.UI;

namespace DQ.MZ.Scenes.Ui;

/// <summary>A slider row made by <see cref="NeonKit.Slider"/>: the caption above at the left, the value read-out at the right, the slider below.</summary>
public sealed record NeonSlider(Node Node, Slider Slider, Label Caption, Label Value);
