namespace Nexo;

/// <summary>Marks a component field that a node copy leaves at its default (run-time state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute
{
}
