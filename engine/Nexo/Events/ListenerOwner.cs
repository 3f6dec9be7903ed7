using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nexo.Events;

/// <summary>
/// Finds the engine object a listener belongs to: the delegate's own target, or the component a
/// lambda captured as <c>this</c>. Looked up once, when the listener is added.
/// </summary>
internal static class ListenerOwner
{
    private static readonly Dictionary<Type, FieldInfo?> CapturedThis = new();

    public static NexoObject? Of(Delegate callback)
    {
        object? target = callback.Target;
        if (target == null) return null;
        if (target is NexoObject direct) return direct;
        FieldInfo? field = CapturedThisField(target.GetType());
        return field?.GetValue(target) as NexoObject;
    }

    private static FieldInfo? CapturedThisField(Type closureType)
    {
        lock (CapturedThis)
        {
            if (CapturedThis.TryGetValue(closureType, out FieldInfo? known)) return known;
            FieldInfo? found = null;
            if (closureType.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
            {
                foreach (FieldInfo f in closureType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    // The compiler names the captured 'this' "<>4__this".
                    if (f.Name.EndsWith("__this", StringComparison.Ordinal) && typeof(NexoObject).IsAssignableFrom(f.FieldType))
                    {
                        found = f;
                        break;
                    }
                }
            }
            CapturedThis[closureType] = found;
            return found;
        }
    }
}
