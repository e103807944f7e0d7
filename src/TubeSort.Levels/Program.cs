namespace TubeSort.Levels;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: TubeSort.Levels generate|verify|solve ...");
        return 2;
    }
}
