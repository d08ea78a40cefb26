namespace Ridgehaul.Platform;

/// <summary>The development log: plain info and error lines, nothing more.</summary>
public interface IDevLog
{
    void Info(string message);
    void Error(string message);
}
