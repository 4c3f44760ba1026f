using Jianghu.Engine.Storage;

namespace Jianghu.Desktop;

/// <summary>
/// For the tests that kill the game mid-run: with JIANGHU_TRACE_SAVES=1 the host prints
/// <c>save: KEY VALUE</c> on its output before each write to the save, so a test knows what the file
/// held before and after the write a kill may have cut short.
/// </summary>
internal sealed class TracedStore(ISettingsStore inner, TextWriter output) : ISettingsStore
{
    public const string Variable = "JIANGHU_TRACE_SAVES";

    public static ISettingsStore Wrap(ISettingsStore store) =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? new TracedStore(store, Console.Out) : store;

    public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);

    public bool HasKey(string key) => inner.HasKey(key);

    public void SetInt(string key, int value)
    {
        lock (output)
        {
            output.WriteLine($"save: {key} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            output.Flush();
            inner.SetInt(key, value);
        }
    }
}
