namespace Nexo.Routines;

/// <summary>What a suspended routine is waiting for.</summary>
internal enum RoutineWaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    Condition,
    EndOfFrame,
    OtherRoutine,
    Tween,
}
