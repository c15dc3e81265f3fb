namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Sorvenhallow");
        return 0;
    }
}
