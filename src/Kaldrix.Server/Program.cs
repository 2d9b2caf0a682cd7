namespace Kaldrix.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("kaldrix-server");
        return 0;
    }
}
