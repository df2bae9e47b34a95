/*
 * Grades log lines; the HTTP port writes refusals and failures as Warning.
 */
namespace Pawbloom.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
