namespace Nexo;

/// <summary>
/// A hook, routine, tween callback or event listener threw while its world was set to pass
/// such failures on (<see cref="World.RethrowHookExceptions"/>). The original is the inner exception.
/// </summary>
public sealed class HookFailedException : Exception
{
    public HookFailedException(string message, Exception inner)
        : base(message + ": " + inner.GetType().Name + ": " + inner.Message, inner)
    {
    }
}
