/*
 * Separates Information from Warning and Error, which Debug flushes immediately.
 */
namespace Quarnel.Engine;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
