namespace Pawbloom.Platform.Ports;

/// <summary>The debug log. Lines are plain texts; the fixed ones are part of the game's behaviour.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}
