using System.Diagnostics.CodeAnalysis;

namespace Kestra.Engine;

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects and components.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj._destroyed;
}
