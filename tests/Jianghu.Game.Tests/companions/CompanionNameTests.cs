/*
 * Collects the type and index of the companions placed in the map files beside the test binaries,
 * and checks the names CompanionTemplates.CompanionName gives for them. The pairs come from the
 * maps themselves, so a companion added to a map is covered without a change here.
 */
using System.Text.Json;

namespace Jianghu.Game.Tests;

/// <summary>Companions that share a look are told apart by their names over their heads.</summary>
public class CompanionNameTests
{
    private static IEnumerable<(int type, int index)> MapCompanions()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "maps"), "*.tmj"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var layer in doc.RootElement.GetProperty("layers").EnumerateArray())
            {
                // Layers without an objects array, such as tile layers, have nothing to read.
                if (!layer.TryGetProperty("objects", out var objects)) continue;
                foreach (var o in objects.EnumerateArray())
                {
                    // The kind may stand under either key; class is read only when type is absent.
                    var type = o.TryGetProperty("type", out var t) ? t.GetString() : o.TryGetProperty("class", out var c) ? c.GetString() : null;
                    if (type != "bro") continue;
                    // GetInt32 throws on a value that is no number, so a companion may carry only
                    // integer properties. The filter above keeps other objects out of this.
                    var props = o.GetProperty("properties").EnumerateArray().ToDictionary(p => p.GetProperty("name").GetString()!, p => p.GetProperty("value").GetInt32());
                    yield return (props["bro_type"], props["bro_index"]);
                }
            }
        }
    }

    [Fact]
    public void Every_companion_on_the_maps_has_a_name_of_its_own_and_the_two_storied_ones_keep_theirs()
    {
        var companions = MapCompanions().ToList();
        // An empty list would pass the checks below without proving anything.
        Assert.True(companions.Count >= 4, "the maps hold their companions");

        var names = companions.Select(c => CompanionTemplates.CompanionName(c.type, c.index)).ToList();
        // Two companions with the same name would make the distinct count smaller than the full
        // one.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(companions.Where(c => c.type == 0), c => Assert.Equal("李賀", CompanionTemplates.CompanionName(c.type, c.index)));
        Assert.All(companions.Where(c => c.type == 1), c => Assert.Equal("鐵戰", CompanionTemplates.CompanionName(c.type, c.index)));
    }
}
