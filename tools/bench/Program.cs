namespace Rollmorph.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: bench engine|render");
        return args.Length == 0 ? 2 : 0;
    }
}
