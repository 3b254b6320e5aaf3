/*
 * Severity passed with each log line, choosing its tag and console stream.
 */
namespace Slowfire.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
