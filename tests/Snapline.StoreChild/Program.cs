using System.Globalization;
using Snapline.Engine.Logging;
using Snapline.Engine.Storage;

namespace Snapline.StoreChild;

/// <summary>
/// Holds the data folder's lock, prints what the store read ("start LEVEL MONEY"), then wins levels as
/// fast as it can: each "frame" stores Level + 1 and Money + 10 and flushes, then prints the saved level.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var folder = args[0];
        using var folderLock = DataFolderLock.TryTake(folder);
        if (folderLock is null)
        {
            Console.Error.WriteLine("locked");
            return 75;
        }

        var log = new RecordingLog();
        var store = new JsonFilePreferenceStore(folder, log);
        var level = store.Get("Level");
        var money = store.Get("Money");
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start {level} {money} {log.Lines.Count}"));
        Console.Out.Flush();
        while (true)
        {
            level++;
            money += 10;
            store.Set("Level", level);
            store.Set("Money", money);
            store.Flush();
            Console.Out.WriteLine(level.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
