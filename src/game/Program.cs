namespace Ridgehaul;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Ridgehaul");
        return 0;
    }
}
