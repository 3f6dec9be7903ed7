using DQ.MZ.DataModel;

namespace DQ.MZ.StageGenerate;

/// <summary>The plan of one ball: its colour, whether it flies diagonally, its turns in order and the colour of its goal.</summary>
public sealed record BallPlan(LightAttribute Colour, bool Diagonal, IReadOnlyList<TurnPlan> Turns, LightAttribute GoalColour);
