/*
 * Turns the command line into a running game and the outcome into an exit status: 2 for arguments
 * the parser refuses, 0 for help or version text, otherwise what the run or the matching catch
 * block returns. The crash handler is installed before the app is built, so a thread that dies
 * during construction is still reported. It gains the log once the constructor has returned.
 */
using Ridgehaul.Platform;

namespace Ridgehaul;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!GameOptionsParser.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(GameOptionsParser.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptionsParser.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(GameVersion.Text);
            return 0;
        }
        var crash = new CrashHandler(DataPaths.StateDirectory(), WallClock.Now);
        crash.Install();
        GameApp? app = null;
        try
        {
            app = new GameApp(options);
            crash.Log = app.Runtime.Log;
            return app.Run();
        }
        catch (PreferenceFileInUseException e)
        {
            // Running on would let the two copies overwrite each other's progress.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (StartupFailure failure)
        {
            // A constructor that throws leaves app null, and then stderr takes the message.
            if (app != null) app.Runtime.Log.Error(failure.Message);
            else Console.Error.WriteLine(failure.Message);
            return StartupFailure.ExitCode;
        }
        catch (Exception e)
        {
            // Reported before anything is torn down, while the log is still open.
            return crash.Report(e, CrashHandler.CurrentThread());
        }
        finally
        {
            app?.Dispose();
        }
    }
}
