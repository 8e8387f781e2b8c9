/*
 * Severity a log line carries, printed by name outside a world.
 */
namespace Kestra.Engine;

/// <summary>
/// Info is zero, hence the default.
/// </summary>
public enum LogLevel { Info, Warning, Error }
