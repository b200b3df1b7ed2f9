using Smashvale.Engine.Storage;

// Usage: Smashvale.PrefsWriter PATH. Counts "n" up from the stored value and saves after every step,
// printing each value once its save has returned; the test kills it with SIGKILL at a random moment.
// "pad" repeats n's last digit, so a reader can tell that both keys come from the same save.
var store = PreferenceStore.OpenFile(args[0]);
for (int n = store.GetInt("n") + 1; ; n++)
{
    store.SetInt("n", n);
    store.SetString("pad", new string((char)('0' + n % 10), 40_000 + n % 1000));
    store.Save();
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
