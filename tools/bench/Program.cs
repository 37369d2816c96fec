namespace Rollmorph.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "engine":
                return EngineBench.Run();
            case "ui":
                return UiBench.Run(args);
            case "render":
                return RenderBench.Run(args);
            case "render-shot":
                return RenderShot.Run(args);
            default:
                Console.Error.WriteLine("usage: bench engine|render");
                return 2;
        }
    }
}
