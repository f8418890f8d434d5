using Brasshelm.Platform.Settings;
using Brasshelm.SettingsWriterChild;

// Usage: SettingsWriterChild <folder>
// Continues from the generation already saved in <folder> and writes generation after generation,
// every key derived from "gen", so a reader can tell whether a file holds one save or a mix.
// Prints "saved" once the first save of this run is on disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsWriterChild <folder>");
    return 2;
}

var store = SettingsStore.Open(args[0], line => Console.Error.WriteLine(line));
int gen = store.GetInt("gen");
bool announced = false;
while (true)
{
    gen++;
    WriteGeneration(store, gen);
    store.Save();
    if (!announced)
    {
        Console.Out.WriteLine("saved");
        Console.Out.Flush();
        announced = true;
    }
}

static void WriteGeneration(SettingsStore store, int gen)
{
    store.SetInt("gen", gen);
    for (int i = 0; i < WriterChildLayout.Keys; i++)
    {
        store.SetInt($"int.{i}", WriterChildLayout.IntFor(gen, i));
        store.SetFloat($"float.{i}", WriterChildLayout.FloatFor(gen, i));
        store.SetString($"text.{i}", WriterChildLayout.TextFor(gen, i));
    }
}
