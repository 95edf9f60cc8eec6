/*
 * Checks that preferences pass from one host run to the next through a file in the data folder.
 * Launch is one such run: it reads a value, then stores another with no further call to save.
 */
namespace Velmar.Host.Tests.Device;

public sealed class PreferencesTests
{
    [Fact]
    public void A_value_is_on_disk_for_the_next_start_as_soon_as_it_is_set()
    {
        using var data = new TempFolder();

        Launch(data.Path, expected: -1, store: 3);
        Launch(data.Path, expected: 3, store: 1);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"orientation\":3")]
    [InlineData("{\"orientation\":\"wide\"}")]
    [InlineData("[3]")]
    public void A_damaged_file_reads_as_empty_and_is_replaced(string content)
    {
        using var data = new TempFolder();
        File.WriteAllText(Path.Combine(data.Path, "preferences.json"), content);

        // The -1 is the default handed to GetInt, so nothing was taken from the damaged content;
        // the 3 comes back below only if that file was replaced.
        Launch(data.Path, expected: -1, store: 3);
        Launch(data.Path, expected: 3, store: 3);
    }

    private static void Launch(string folder, int expected, int store) => TestHost.RunUnstarted(host =>
    {
        host.Options = host.Options with { DataPath = folder };
        host.Start();

        Assert.Equal(expected, Preferences.GetInt("orientation", -1));
        Preferences.SetInt("orientation", store);
    });
}
