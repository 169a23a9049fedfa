using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;

// Usage: CrashWriter <folder>
// Opens the store, goes on from the stored "Counter", and for ever stores the next value, writes it to disk
// and prints it once it is written. The crash test kills it at random moments.
// Usage: CrashWriter --hold <folder> <log file>
// Takes the folder's lock, prints "held", then appends a numbered line to the log for ever (a line a millisecond).
if (args.Length == 3 && args[0] == "--hold")
{
    using var held = DataFolderLock.TryTake(args[1], out string holder);
    Console.WriteLine(held != null ? "held" : "refused " + holder);
    using var shared = new GameLog(null, args[2]);
    for (int line = 0; ; line++)
    {
        shared.Info($"child {line}");
        Thread.Sleep(1);
    }
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: HollowHouse.Engine.CrashWriter <folder> | --hold <folder> <log file>");
    return 2;
}

var log = new GameLog();
// A failed write must not be reported as saved.
log.LineWritten += line =>
{
    if (!line.IsError) return;
    Console.Error.WriteLine(line.Text);
    Environment.Exit(1);
};
var prefs = StoredPreferences.Open(args[0], log);
int counter = prefs.GetInt("Counter");
Console.WriteLine("open " + counter);
while (true)
{
    counter++;
    prefs.SetInt("Counter", counter);
    prefs.SetString("Text", "value " + counter);
    prefs.Save();
    Console.WriteLine(counter);
}
