/*
 * Grades each line handed to ILog.Write, from least to most severe.
 */
namespace Pawbloom.Platform.Ports;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
