using Rollmorph.Engine;

// Saves the store over and over until it is killed, so a test can check that a kill at any
// moment leaves a readable store file.
// Usage: Rollmorph.StoreStress <store file>
// Prints "ready <counter>" once its first save is on the disk; <counter> is the value of that
// save, and every later save increases it. Exits with 2 when the store it finds is unreadable.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Rollmorph.StoreStress <store file>");
    return 1;
}

var log = new EngineLog { WriteToStderr = false };
var store = new KeyValueStore(args[0], log);
if (log.ErrorLines.Count > 0)
{
    Console.WriteLine("unreadable " + string.Join(" | ", log.ErrorLines));
    return 2;
}

var random = new Random();
int counter = store.GetInt("counter");
bool announced = false;
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetFloat("ratio", counter / 7f);
    // A save of varying length, so a half-written file would not parse.
    store.SetString("padding", new string((char)('a' + counter % 26), random.Next(0, 64 * 1024)));
    store.Flush();
    if (!store.WaitForPendingWrites(TimeSpan.FromSeconds(10)))
    {
        Console.WriteLine("write failed " + string.Join(" | ", log.ErrorLines));
        return 3;
    }
    if (!announced)
    {
        Console.WriteLine($"ready {counter}");
        Console.Out.Flush();
        announced = true;
    }
}
