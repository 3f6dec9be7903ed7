/*
 * Forwards up to four arguments to a delegate or NexoEvent through a null-conditional call, so a
 * null target does nothing. No exception is caught here: one that leaves the call reaches the
 * caller.
 */
using Nexo.Events;

namespace DQ_Tool.Common.Utility;

/// <summary>Invokes a callback or an event only when it is present, so every callback is optional.</summary>
public static class EventUtility
{
    public static void SafeInvokeAction(Action? action) => action?.Invoke();

    /// <summary>
    /// The caller evaluates p1 before the null test, so a costly argument is computed even when no
    /// callback is set.
    /// </summary>
    public static void SafeInvokeAction<T1>(Action<T1>? action, T1 p1) => action?.Invoke(p1);

    public static void SafeInvokeAction<T1, T2>(Action<T1, T2>? action, T1 p1, T2 p2) => action?.Invoke(p1, p2);

    public static void SafeInvokeAction<T1, T2, T3>(Action<T1, T2, T3>? action, T1 p1, T2 p2, T3 p3) =>
        action?.Invoke(p1, p2, p3);

    public static void SafeInvokeAction<T1, T2, T3, T4>(Action<T1, T2, T3, T4>? action, T1 p1, T2 p2, T3 p3, T4 p4) =>
        action?.Invoke(p1, p2, p3, p4);

    /// <summary>
    /// Only a null reference is skipped; an event object without listeners is still invoked.
    /// </summary>
    public static void SafeInvokeNexoEvent(NexoEvent? uEvent) => uEvent?.Invoke();

    public static void SafeInvokeNexoEvent<T1>(NexoEvent<T1>? uEvent, T1 p1) => uEvent?.Invoke(p1);

    public static void SafeInvokeNexoEvent<T1, T2>(NexoEvent<T1, T2>? uEvent, T1 p1, T2 p2) => uEvent?.Invoke(p1, p2);

    public static void SafeInvokeNexoEvent<T1, T2, T3>(NexoEvent<T1, T2, T3>? uEvent, T1 p1, T2 p2, T3 p3) =>
        uEvent?.Invoke(p1, p2, p3);

    public static void SafeInvokeNexoEvent<T1, T2, T3, T4>(NexoEvent<T1, T2, T3, T4>? uEvent, T1 p1, T2 p2, T3 p3, T4 p4) =>
        uEvent?.Invoke(p1, p2, p3, p4);
}
