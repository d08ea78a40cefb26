using Ridgehaul.Platform;

namespace Ridgehaul.Tools.StoreCrashCheck;

/// <summary>The child's log: stderr, so stdout carries only the write acknowledgements.</summary>
internal sealed class StderrLog : IDevLog
{
    public void Info(string message) => Console.Error.WriteLine("info: " + message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}
