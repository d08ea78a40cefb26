using System.Diagnostics;

namespace Ridgehaul.Platform;

/// <summary>
/// Hands an accepted address to xdg-open as a single argument, unchanged and never through a shell.
/// It waits briefly for the handler's answer; a handler still running after that counts as
/// opened, and a late failure is logged on the main thread.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public const string DefaultProgram = "xdg-open";
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(1);

    private readonly IDevLog _log;
    private readonly IMainThreadQueue _queue;
    private readonly string _program;
    private readonly TimeSpan _wait;

    public XdgUrlOpener(IDevLog log, IMainThreadQueue queue, string program = DefaultProgram, TimeSpan? wait = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        _program = string.IsNullOrWhiteSpace(program) ? DefaultProgram : program;
        _wait = wait is { } w && w >= TimeSpan.Zero ? w : DefaultWait;
    }

    public bool Open(string url)
    {
        if (!UrlPolicy.TryAccept(url, out _, out string reason))
        {
            _log.Error($"refused to open address: {reason}");
            return false;
        }
        // The parsed form is only for the check: re-serialising it rewrites addresses
        // ("market://details?id=x" gains a slash), so the handler gets the text it was given.
        string address = url;
        Process? process;
        try
        {
            var psi = new ProcessStartInfo(_program)
            {
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add(address);
            process = Process.Start(psi);
        }
        catch (Exception e)
        {
            _log.Error($"could not start {_program} for {address}: {e.Message}");
            return false;
        }
        if (process is null)
        {
            _log.Error($"could not start {_program} for {address}");
            return false;
        }

        try
        {
            if (process.WaitForExit(_wait))
            {
                int code = process.ExitCode;
                process.Dispose();
                if (code == 0) return true;
                _log.Error($"{_program} failed for {address} (exit code {code})");
                return false;
            }
        }
        catch (Exception e)
        {
            process.Dispose();
            _log.Error($"lost track of {_program} for {address}: {e.Message}");
            return false;
        }
        _ = WatchLateExitAsync(process, address);
        return true;
    }

    private async Task WatchLateExitAsync(Process process, string address)
    {
        try
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            int code = process.ExitCode;
            if (code != 0)
                _queue.Post(() => _log.Error($"{_program} failed for {address} (exit code {code})"));
        }
        catch (Exception)
        {
            // Nothing useful to report once the handler is out of sight.
        }
        finally
        {
            process.Dispose();
        }
    }
}
