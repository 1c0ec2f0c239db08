namespace ContentServer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: ContentServer build|serve ...");
        return 2;
    }
}
