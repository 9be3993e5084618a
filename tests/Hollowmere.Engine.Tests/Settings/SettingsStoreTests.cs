/*
 * Covers the ordinary life of a settings store: setting values, flushing, reopening, and
 * recovering from bad files or failed saves. A second store on the same folder stands for a
 * restart. All stores in a test share one log, so its line count shows whether a problem was
 * reported once or repeatedly.
 */
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Settings;

namespace Hollowmere.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the parent exists at first. Tests that plant a file create this folder themselves; the
    /// others rely on the store to do it when saving.
    /// </summary>
    private readonly string folder = Path.Combine(Directory.CreateTempSubdirectory("hollowmere-settings").FullName, "hollowmere");
    private readonly GameLog log = new();

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);

    [Fact]
    public void Values_survive_a_restart_and_a_kind_change_replaces_the_old_value()
    {
        var store = new SettingsStore(folder, log);
        Assert.False(store.HasKey("MasterVolume"));
        store.SetFloat("MasterVolume", -12.5f);
        store.SetInt("SelectedResolution", 2);
        store.SetString("Name", "Maud");
        store.SetInt("FullScreen", 1);
        // Replaces the int stored under the same key, so after reopening GetInt finds nothing
        // there and returns 0.
        store.SetString("FullScreen", "yes");
        store.Flush();

        var again = new SettingsStore(folder, log);
        Assert.Equal((-12.5f, 2, "Maud", "yes", 0), (again.GetFloat("MasterVolume"), again.GetInt("SelectedResolution"), again.GetString("Name"), again.GetString("FullScreen"), again.GetInt("FullScreen")));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.Empty(log.Lines);
        // Saving goes through a .tmp file, which must be gone once the save has finished.
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    /// <summary>
    /// In order: cut off mid-object, control characters, an array at the root, text where a number
    /// belongs, a number where a section belongs, and a duplicate key.
    /// </summary>
    [Theory]
    [InlineData("{\"floats\": {\"MasterVolume\": -3")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"floats\": {\"MasterVolume\": \"loud\"}}")]
    [InlineData("{\"ints\": 5}")]
    [InlineData("{\"floats\": {\"a\": 1, \"a\": 2}}")]
    public void A_truncated_or_garbled_file_means_an_empty_store_one_log_line_and_the_old_file_set_aside(string contents)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), contents);

        var store = new SettingsStore(folder, log);

        Assert.False(store.HasKey("MasterVolume"));
        Assert.Single(log.Lines);
        Assert.StartsWith($"Settings file {store.FilePath} could not be read", log.Lines[0]);
        Assert.Equal(contents, File.ReadAllText(store.FilePath + ".unreadable"));
        // The store must stay usable after the bad file was set aside.
        store.SetFloat("MusicVolume", -6);
        store.Flush();
        Assert.Equal(-6, new SettingsStore(folder, log).GetFloat("MusicVolume"));
    }

    [Fact]
    public void Nothing_is_written_until_something_changes()
    {
        var store = new SettingsStore(folder, log);
        store.Flush();
        // A flush without changes must not even create the folder.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_failed_save_is_reported_once_and_retried_until_it_succeeds()
    {
        var store = new SettingsStore(folder, log);
        // A directory where the temporary file belongs makes the write fail.
        Directory.CreateDirectory(store.FilePath + ".tmp");
        store.SetFloat("MasterVolume", -4);
        store.Flush();
        store.Flush();
        Assert.Single(log.Lines);
        Directory.Delete(store.FilePath + ".tmp");
        // No value is set again, so success here shows that the failed change stayed pending.
        store.Flush();
        Assert.Equal(-4, new SettingsStore(folder, log).GetFloat("MasterVolume"));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_replace_the_first_one_kept()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, SettingsStore.FileName);
        File.WriteAllText(path, "first{");
        _ = new SettingsStore(folder, log);
        // The first store moved its file aside, so this creates a new one. Its copy must take the
        // .1 name, as .unreadable is occupied.
        File.WriteAllText(path, "second{");
        _ = new SettingsStore(folder, log);
        Assert.Equal("first{", File.ReadAllText(path + ".unreadable"));
        Assert.Equal("second{", File.ReadAllText(path + ".unreadable.1"));
    }
}
