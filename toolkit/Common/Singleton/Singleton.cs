using System.Reflection;

namespace DQ_Tool.Common.Singleton;

/// <summary>
/// A plain object created on first use and kept for the life of the process.
/// Derived classes keep their constructors non-public and do their set-up in
/// <see cref="OnConstructor"/>, which runs once, inside the first <see cref="GetInstance"/>,
/// while the per-type lock is held.
/// </summary>
/// <remarks>
/// There is deliberately no finalizer: a stray second instance being collected must never
/// clear the live one.
/// </remarks>
public abstract class Singleton<T> where T : Singleton<T>
{
    private static T? m_Instance;
    private static readonly object m_LockObj = new();

    // Set while the one instance is being built, so a set-up that reaches its own
    // GetInstance() fails loudly instead of building a second instance.
    private static bool _constructing;

    protected Singleton()
    {
        OnConstructor();
    }

    public static T GetInstance()
    {
        lock (m_LockObj)
        {
            if (m_Instance != null) return m_Instance;
            if (_constructing)
            {
                throw new InvalidOperationException(
                    typeof(T).Name + ".GetInstance() was called while " + typeof(T).Name +
                    " was still being constructed (from its OnConstructor or constructor); " +
                    "pass the instance along instead of looking it up during set-up.");
            }
            _constructing = true;
            try
            {
                m_Instance = Construct();
            }
            finally
            {
                _constructing = false;
            }
            return m_Instance;
        }
    }

    /// <summary>Whether the instance has been created.</summary>
    public static bool HasInstance
    {
        get { lock (m_LockObj) return m_Instance != null; }
    }

    /// <summary>Derived classes do their one-time set-up here.</summary>
    protected virtual void OnConstructor()
    {
    }

    /// <summary>
    /// Drops the instance so the next <see cref="GetInstance"/> builds a fresh one.
    /// Only for tests and tools that need a clean process state.
    /// </summary>
    internal static void ResetInstance()
    {
        lock (m_LockObj) m_Instance = null;
    }

    private static T Construct()
    {
        ConstructorInfo? ctor = typeof(T).GetConstructor(
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null)
        {
            throw new InvalidOperationException(
                typeof(T).Name + " needs a parameterless constructor (make it private or protected).");
        }
        try
        {
            return (T)ctor.Invoke(null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }
}
