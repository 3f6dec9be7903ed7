namespace Nexo.Routines;

public sealed class RoutineRunner
{
    private readonly World _world;

    internal RoutineRunner(World world) => _world = world;

    public Routine Start(VantaBehavior owner, System.Collections.IEnumerator body) => new(owner, body);

    public void Stop(Routine routine) => routine.IsRunning = false;

    public void StopAll(VantaBehavior owner)
    {
    }

    internal void StopForInactive(Node node)
    {
    }

    internal void Step()
    {
    }

    internal void StepEndOfFrame()
    {
    }

    internal World World => _world;
}
