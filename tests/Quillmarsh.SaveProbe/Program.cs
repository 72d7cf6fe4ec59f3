using System.Globalization;
using Quillmarsh.Services;
using Quillmarsh.Tests.Services;

// Writes generation after generation of a record under one node, the way the game saves, and prints
// each generation once its write has returned. The crash tests kill this process at random moments and
// then check that the node holds one whole record, no older than the last generation printed.
// "chest DATABASE SETTINGS" plays chest after chest in a whole game instead (see ChestProbe).
if (args.Length == 3 && args[0] == "chest") return Quillmarsh.SaveProbe.ChestProbe.Run(args[1], args[2]);
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Quillmarsh.SaveProbe DATABASE NODE | chest DATABASE SETTINGS");
    return 2;
}

using var store = SqliteNodeStore.Open(args[0]);
string node = args[1];
long generation = 0;
string? stored = store.Read(node);
if (stored != null) generation = ProbeRecord.GenerationOf(stored);
Console.Out.Flush();
while (true)
{
    generation++;
    store.Write(node, ProbeRecord.Make(generation));
    Console.Out.WriteLine(generation.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
