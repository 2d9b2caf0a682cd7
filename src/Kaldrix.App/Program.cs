namespace Kaldrix.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Kaldrix Drift");
        return 0;
    }
}
