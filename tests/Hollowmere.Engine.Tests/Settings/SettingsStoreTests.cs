/*
 * Exercises SettingsStore on a real folder: values over a restart, damaged files, failed saves,
 * background saves and two stores sharing one file. Setters record changes, Flush or
 * FlushInBackground saves them, and a test proves what reached the disk by constructing another
 * store on the same folder. Stores within a test share one log, so an empty or one-line log speaks
 * for all of them.
 */
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Settings;

namespace Hollowmere.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the parent directory is created here. A test that needs the folder itself, or a file in
    /// its place, makes it, and otherwise the first save has to create it.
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
        // FullScreen is set as an int and then as a string. The later kind wins, so after the
        // restart GetInt finds no int there and returns its default, 0.
        store.SetInt("FullScreen", 1);
        store.SetString("FullScreen", "yes");
        store.Flush();

        var again = new SettingsStore(folder, log);
        Assert.Equal((-12.5f, 2, "Maud", "yes", 0), (again.GetFloat("MasterVolume"), again.GetInt("SelectedResolution"), again.GetString("Name"), again.GetString("FullScreen"), again.GetInt("FullScreen")));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.Empty(log.Lines);
        // No temporary file and no set-aside copy may remain beside the settings file.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The cases are JSON cut short, control characters, an array as the root, a text where a
    /// number belongs, a section that is no object and a key given twice. A single bad value or key
    /// is enough to refuse the whole file.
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
        // Once the file is set aside the store works like a new one, so a change can be saved and
        // read back.
        store.SetFloat("MusicVolume", -6);
        store.Flush();
        Assert.Equal(-6, new SettingsStore(folder, log).GetFloat("MusicVolume"));
    }

    [Fact]
    public void Nothing_is_written_until_something_changes()
    {
        // Neither constructing the store nor a Flush without changes may create even the folder.
        var store = new SettingsStore(folder, log);
        store.Flush();
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_failed_save_is_reported_once_and_retried_until_it_succeeds()
    {
        var store = new SettingsStore(folder, log);
        // A file where the folder should be: nothing can be written until it goes.
        File.WriteAllText(folder, "");
        store.SetFloat("MasterVolume", -4);
        // The change stays pending after a failure. The second Flush fails again without adding a
        // line, and the one after the file is deleted writes the -4.
        store.Flush();
        store.Flush();
        Assert.Single(log.Lines);
        File.Delete(folder);
        store.Flush();
        Assert.Equal(-4, new SettingsStore(folder, log).GetFloat("MasterVolume"));
    }

    [Fact]
    public void Frames_save_in_the_background_without_losing_a_value_changed_while_a_save_is_under_way()
    {
        var store = new SettingsStore(folder, log);
        // As frames go by: a slider dragged, each frame's save started while the last may still be writing.
        for (int frame = 0; frame < 200; frame++)
        {
            // Both keys change in each frame. The last pair, -199 and 199, has to come through
            // even when a save begun earlier is still writing an older pair.
            store.SetFloat("MasterVolume", -frame);
            store.SetInt("Frame", frame);
            store.FlushInBackground();
        }
        // Set after the last background save was started, so it is left to Flush. When Flush
        // returns, no older save may still be able to overwrite the result.
        store.SetString("Last", "set after the last frame");
        store.Flush();

        var again = new SettingsStore(folder, log);
        Assert.Equal((-199f, 199, "set after the last frame"), (again.GetFloat("MasterVolume"), again.GetInt("Frame"), again.GetString("Last")));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_background_save_that_fails_is_told_once_on_the_games_log_at_a_later_frame()
    {
        var store = new SettingsStore(folder, log);
        // A plain file at the folder's path makes saving fail until it is deleted.
        File.WriteAllText(folder, "");
        store.SetFloat("MasterVolume", -4);
        for (int frame = 0; frame < 50; frame++)
        {
            store.FlushInBackground();
        }
        // However many of the 50 background saves were tried, and with this one failing too, the
        // log must hold a single line.
        store.Flush();
        Assert.Single(log.Lines);
        Assert.StartsWith("Settings could not be saved", log.Lines[0]);
        File.Delete(folder);
        store.Flush();
        Assert.Equal(-4, new SettingsStore(folder, log).GetFloat("MasterVolume"));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_replace_the_first_one_kept()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, SettingsStore.FileName);
        File.WriteAllText(path, "first{");
        // The constructor alone sets the broken file aside, so the store itself is not needed.
        _ = new SettingsStore(folder, log);
        File.WriteAllText(path, "second{");
        _ = new SettingsStore(folder, log);
        Assert.Equal("first{", File.ReadAllText(path + ".unreadable"));
        // The name .unreadable is taken by now, so a number is added to find a free one.
        Assert.Equal("second{", File.ReadAllText(path + ".unreadable.1"));
    }

    [Fact]
    public void Two_games_on_one_folder_keep_what_the_other_saved_in_between()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), """{ "floats": { "MusicVolume": -2 } }""");
        // Both stores read MusicVolume as -2 before either of them saves; this old value must not
        // come back.
        var first = new SettingsStore(folder, log);
        var second = new SettingsStore(folder, log);

        first.SetInt("FullScreen", 1);
        first.SetFloat("MusicVolume", -8);
        first.Flush();
        // The second store did not change MusicVolume, so its save has to leave the -8 on disk. In
        // the same way the last save of the first store has to leave MasterVolume at -20.
        second.SetFloat("MasterVolume", -20);
        second.Flush();
        first.SetString("Name", "Maud");
        first.Flush();

        // Each save wrote its own changes only: neither put back the value it read at its start.
        var after = new SettingsStore(folder, log);
        Assert.Equal((1, -8f, -20f, "Maud"), (after.GetInt("FullScreen"), after.GetFloat("MusicVolume"), after.GetFloat("MasterVolume"), after.GetString("Name")));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_save_uses_a_temporary_file_of_its_own_and_leaves_none()
    {
        var store = new SettingsStore(folder, log);
        // What a save of another game, or an older one cut short, could leave behind.
        Directory.CreateDirectory(store.FilePath + ".tmp");
        // A directory cannot be written as a file, so a save relying on the fixed name .tmp would
        // fail here and log a line.
        store.SetFloat("MasterVolume", -4);
        store.Flush();
        Assert.Equal(-4, new SettingsStore(folder, log).GetFloat("MasterVolume"));
        Assert.Empty(log.Lines);
        // GetFiles lists files only, so the directory planted above does not count.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_damaged_after_the_start_is_set_aside_at_the_save_and_this_games_settings_written()
    {
        var store = new SettingsStore(folder, log);
        store.SetFloat("MasterVolume", -4);
        store.Flush();
        // The file is cut short after a good save, when the store has already written its
        // MasterVolume and has no change pending.
        File.WriteAllText(store.FilePath, "{ \"floats\": { \"MasterV");
        store.SetInt("FullScreen", 1);
        store.Flush();

        Assert.StartsWith($"Settings file {store.FilePath} could not be read at saving", Assert.Single(log.Lines));
        Assert.Equal("{ \"floats\": { \"MasterV", File.ReadAllText(store.FilePath + ".unreadable"));
        var after = new SettingsStore(folder, log);
        // There is nothing readable to merge into, so the save has to write all the values the
        // store holds. MasterVolume comes back too, although only FullScreen had changed since the
        // last save.
        Assert.Equal((-4f, 1), (after.GetFloat("MasterVolume"), after.GetInt("FullScreen")));
    }
}
