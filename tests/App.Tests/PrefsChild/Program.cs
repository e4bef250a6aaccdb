using Platform.Storage;

// Writes preferences in a loop until it is killed: a counter that continues from the stored value and a short
// text beside it. A large constant entry makes every write take a while, so kills often land in the middle of one.
// Before each change the child prints the value it is about to store, so the parent knows every value that may
// have reached the disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsChild <preferences file>");
    return 2;
}

var store = new PreferenceStore(args[0], null);
store.SetString("ballast", new string('x', 4 * 1024 * 1024));
int counter = store.GetInt("counter");
Console.Out.WriteLine($"start {counter}");
Console.Out.Flush();
while (true)
{
    counter++;
    Console.Out.WriteLine(counter);
    Console.Out.Flush();
    store.SetString("text", $"note {counter}");
    store.SetInt("counter", counter);
    Thread.Sleep(1);
}
