using System.Globalization;
using Pitlane.Engine;

// Usage: PrefsChild <prefs file> <key count>
// Sets int, float and string keys (overwriting some, deleting one), prints "ready" and waits to be
// killed, never saving or closing the store.
var prefs = new SqlitePreferences(args[0]);
var count = int.Parse(args[1], CultureInfo.InvariantCulture);
for (var i = 0; i < count; i++)
{
    prefs.SetInt($"int.{i}", -1);
    prefs.SetInt($"int.{i}", i * 7);
    prefs.SetFloat($"float.{i}", i + 0.25f);
    prefs.SetString($"string.{i}", $"value {i} ✓");
}
prefs.SetInt("deleted", 1);
prefs.DeleteKey("deleted");
Console.Out.WriteLine("ready");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
GC.KeepAlive(prefs);
