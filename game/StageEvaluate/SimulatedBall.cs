using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageEvaluate;

/// <summary>One ball while it is stepped: where it is, its step and how it stands, kept by value in one array.</summary>
internal struct SimulatedBall
{
    public int X;
    public int Y;
    public Vec2i Progress;
    public Vec2i LaunchProgress;
    public LightAttribute Attribute;
    public LightBallResultState State;
    public int Distance;
    public int OriginSerial;
    public PlateTransform OriginPlateTransform;
    public Vec2i OriginUnitPosition;
}
