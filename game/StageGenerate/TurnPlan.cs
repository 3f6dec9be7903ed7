using DQ.MZ.DataModel;

namespace DQ.MZ.StageGenerate;

/// <summary>One planned turn of a ball: by a board of the answer or a fixed one, of which kind, and whether it is white (turns every colour).</summary>
public sealed record TurnPlan(bool Answer, BoardType Kind, bool Almighty);
