using VantorLib.SQLite3;

// Writes numbered items to the store at args[0] and reports each one once committed, until killed.
Platform.EngineLog.ConsoleEnabled = false;
var store = new LocalStorage(args[0], true);
for (var i = 0; i < 1_000_000; i++)
{
    if (!store.setItem("k" + i, "v" + i))
        return 1;
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
return 0;
