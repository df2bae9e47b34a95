/*
 * Tells how a program run ended; only Exited brings a real exit code.
 */
namespace Pawbloom.Platform;

public enum ProcessEnd
{
    Exited,
    NotFound,
    FailedToStart,
    TimedOut,
}
