namespace Kestra.Services;

/// <summary>A database request that did not succeed: refused, malformed, unreachable or timed out.</summary>
public sealed class DatabaseException(int status, string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int Status { get; } = status;
}
