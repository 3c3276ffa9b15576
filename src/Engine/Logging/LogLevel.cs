/*
 * Severities in ascending order, which Log relies on when comparing them as integers.
 */
namespace Skyfowl.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
