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
        using var app = new GameApp(options);
        return app.Run();
    }
}
