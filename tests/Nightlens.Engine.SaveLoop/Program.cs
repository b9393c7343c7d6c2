using System.Globalization;
using Nightlens.Engine.Core;
using Nightlens.Engine.Prefs;

// Usage: <plain|signed> <preferences file> <key file> <key count>
// Fills every key with "B", saves, fills them with "A", saves, and so on until killed, so that a kill
// at any moment must leave one of the two full contents on disk.
if (args.Length != 4 || args[0] is not ("plain" or "signed") || !int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out int keyCount))
{
    Console.Error.WriteLine("usage: Nightlens.Engine.SaveLoop <plain|signed> <preferences file> <key file> <key count>");
    return 2;
}

var log = new Log();
IPreferenceStore store = args[0] == "signed"
    ? SignedPreferenceStore.Open(args[1], args[2], log)
    : PreferenceStore.Open(args[1], log);

// The test holds our stdin open; if it goes away without killing us, stop instead of looping on.
var watchdog = new Thread(() =>
{
    Console.In.ReadToEnd();
    Environment.Exit(0);
})
{ IsBackground = true };
watchdog.Start();

Console.Out.WriteLine("ready");
Console.Out.Flush();

long deadline = Environment.TickCount64 + 60_000;
for (long round = 0; Environment.TickCount64 < deadline; round++)
{
    string letter = round % 2 == 0 ? "B" : "A";
    for (int i = 0; i < keyCount; i++)
    {
        store.SetString(string.Create(CultureInfo.InvariantCulture, $"K{i:D3}"), letter);
    }

    store.Save();
}

return 0;
