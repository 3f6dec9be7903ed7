using Nexo;

namespace DQ_Tool.Common.Singleton;

/// <summary>
/// A cached reference to a singleton component, filled from <c>GetInstance()</c> on first use and
/// refilled whenever the cached object no longer exists (after a scene change, say). Kept in a
/// static field and used through a property; being a struct, it must not be a readonly field.
/// </summary>
public struct InstanceCache<T> where T : SingletonVantaBehavior<T>
{
    private T? _value;

    public T Get()
    {
        if (!_value.Exists()) _value = SingletonVantaBehavior<T>.GetInstance();
        return _value!;
    }
}
