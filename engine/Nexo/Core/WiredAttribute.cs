namespace Nexo;

/// <summary>
/// Marks a component field that the scene data must set: a reference the component cannot work
/// without. When the component's build closes the field is checked, and a missing value (null,
/// a destroyed object, an empty string) is logged as an error naming the component, its node
/// path and the field. Optional references stay unmarked.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class WiredAttribute : Attribute
{
}
