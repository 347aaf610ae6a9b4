using System.Globalization;
using Fireline.Engine.Store;

// Child process for the store tests: sets <prefix>0, <prefix>1, ... in the store at args[0] and prints each
// index only after its Set returned, so whatever the parent has read is a value the store acknowledged.
if (args.Length is < 1 or > 3)
{
    Console.Error.WriteLine("usage: StoreKillProbe <data dir> [key prefix] [count]");
    return 2;
}

var prefix = args.Length > 1 ? args[1] : "k";
var count = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : int.MaxValue;
using var store = ProgressStore.Open(args[0], Console.Error);
for (var i = 0; i < count; i++)
{
    store.Set(prefix + i.ToString(CultureInfo.InvariantCulture), i);
    Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}

return 0;
