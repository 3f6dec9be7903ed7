using System.Diagnostics.CodeAnalysis;

namespace Nexo;

public static class NexoObjectExtensions
{
    /// <summary>Null-safe existence test: <c>if (!_cache.Exists()) _cache = Find();</c></summary>
    public static bool Exists([NotNullWhen(true)] this NexoObject? obj) => obj != null && obj.IsAlive;
}
