using System.Diagnostics;
using System.Globalization;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Storage;

// Opens the settings store in a folder and writes keys in a loop until it is killed. Before each write
// it prints "write KEY VALUE" and flushes, so the parent knows what the file held before and after the
// write that a kill may cut short. Usage: FOLDER SEED FIRST_VALUE.
if (args.Length != 3
    || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
    || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
{
    Console.Error.WriteLine("usage: Jianghu.StoreCrashWriter FOLDER SEED FIRST_VALUE");
    return 2;
}

// Keys like the game's own, one of them outside ASCII, so the file's encoding is part of what is tested.
string[] keys = ["role_open1", "role_open2", "is_sound", "coin_num", "day_time", "jz_num", "剑"];

// Never outlive a parent that failed to kill us.
var limit = Stopwatch.StartNew();
var store = new FileSettingsStore(args[0], new ConsoleLog());
var output = Console.Out;
output.WriteLine("ready");
output.Flush();

var random = new Random(seed);
while (limit.Elapsed < TimeSpan.FromSeconds(20))
{
    var key = keys[random.Next(keys.Length)];
    output.WriteLine($"write {key} {value.ToString(CultureInfo.InvariantCulture)}");
    output.Flush();
    store.SetInt(key, value);
    value++;
}
return 0;
