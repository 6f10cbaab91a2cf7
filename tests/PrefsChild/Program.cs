using Engine.Storage;

// PrefsChild save-and-hang FOLDER KEY VALUE
//   stores KEY = VALUE (string), saves, prints "saved" and waits for stdin to be closed or the kill.
// PrefsChild write-many FOLDER PREFIX COUNT
//   opens the store, prints "ready", waits for a "go" line, then stores PREFIX0..PREFIX{COUNT-1} as ints, saving after each, prints "done".
var errors = 0;
void Report(string message)
{
    errors++;
    Console.Error.WriteLine(message);
}

switch (args)
{
    case ["save-and-hang", var folder, var key, var value]:
    {
        var store = new PreferenceStore(folder, Report);
        store.SetString(key, value);
        if (!store.Save())
            return 1;
        Console.WriteLine("saved");
        Console.Out.Flush();
        Console.In.ReadLine(); // the test kills the process here
        return 0;
    }
    case ["write-many", var folder, var prefix, var countText]:
    {
        using var store = new PreferenceStore(folder, Report);
        Console.WriteLine("ready");
        Console.Out.Flush();
        if (Console.In.ReadLine() != "go")
            return 2;
        var count = int.Parse(countText, System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < count; i++)
        {
            store.SetInt(prefix + i, i);
            if (!store.Save())
                return 1;
        }
        Console.WriteLine("done");
        return errors == 0 ? 0 : 1;
    }
    default:
        Console.Error.WriteLine("usage: PrefsChild save-and-hang FOLDER KEY VALUE | write-many FOLDER PREFIX COUNT");
        return 64;
}
