using ZombieSiege.Platform;

namespace ZombieSiege.Platform.Tests.Store;

/// <summary>Entry point of the test assembly when a test runs it as a child process.</summary>
public static class ChildProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "store-writer") return StoreWriter(args[1]);
        return 0;
    }

    /// <summary>Writes ever-growing progress in a loop and reports each flushed step, until killed.</summary>
    private static int StoreWriter(string path)
    {
        var store = new ProgressStore(new JsonStoreFile(path), null);
        var padding = new string('x', 20000);
        for (int i = 1; ; i++)
        {
            store.SetInt("step", i);
            store.SetString("step", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.SetString("bulk", i + padding + i);
            store.Flush();
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
