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
        GameApp app;
        try
        {
            app = new GameApp(options);
        }
        catch (Ridgehaul.Platform.PreferenceFileInUseException e)
        {
            // Running on would let the two copies overwrite each other's progress.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (app)
            return app.Run();
    }
}
