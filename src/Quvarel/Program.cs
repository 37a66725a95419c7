namespace Quvarel;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quvarel");
        return 0;
    }
}
