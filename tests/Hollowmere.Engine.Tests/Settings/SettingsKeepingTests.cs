/*
 * Feeds SettingsStore unusual files and checks which values it takes, what it logs and what it
 * keeps under a name ending in .unreadable. Each test puts the file in place first and then
 * constructs the store, because the constructor does the reading. Where saving matters, the test
 * changes a value, calls Flush and lets a second store read the result back.
 */
using System.Diagnostics;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Settings;

namespace Hollowmere.Engine.Tests.Settings;

/// <summary>Nothing a settings file holds is lost without a word, and no file in its place can hang the start.</summary>
public sealed class SettingsKeepingTests : IDisposable
{
    private readonly string folder = Path.Combine(Directory.CreateTempSubdirectory("hollowmere-settings").FullName, "hollowmere");
    private readonly GameLog log = new();

    /// <summary>
    /// The folder has to exist before any store does, because the tests write the settings file
    /// into it themselves.
    /// </summary>
    public SettingsKeepingTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Deletes the temporary parent directory, which takes the settings folder inside it along.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);

    private string SettingsFile => Path.Combine(folder, SettingsStore.FileName);

    [Fact]
    public void Unknown_sections_are_logged_once_and_written_back_at_the_next_save()
    {
        File.WriteAllText(SettingsFile, """{ "floats": { "MasterVolume": -3 }, "keys": { "Jump": "Space" }, "version": 3 }""");
        var store = new SettingsStore(folder, log);
        Assert.Equal(-3f, store.GetFloat("MasterVolume"));
        Assert.Equal([$"Settings file {store.FilePath} has sections this game does not use (keys, version); they are kept as they are."], log.Lines);

        // A changed value is needed here, since Flush writes nothing when nothing has changed.
        store.SetFloat("MusicVolume", -6);
        store.Flush();
        var again = new SettingsStore(folder, new GameLog());
        Assert.Equal((-3f, -6f), (again.GetFloat("MasterVolume"), again.GetFloat("MusicVolume")));
        string saved = File.ReadAllText(SettingsFile);
        Assert.Contains("\"Jump\": \"Space\"", saved);
        Assert.Contains("\"version\": 3", saved);
    }

    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e400")]
    public void A_float_beyond_the_float_range_is_refused_with_a_log_line_and_the_original_kept(string beyond)
    {
        // The number goes in as raw text: 1e39 is above the largest float, about 3.4e38, and
        // -1e400 is beyond a double as well.
        string original = $$"""{ "floats": { "MasterVolume": {{beyond}}, "MusicVolume": -2 }, "ints": { "Quality": 2 } }""";
        File.WriteAllText(SettingsFile, original);
        var store = new SettingsStore(folder, log);
        Assert.False(store.HasKey("MasterVolume"));
        // Only the one value is refused; its neighbour and the other section are still read.
        Assert.Equal((-2f, 2), (store.GetFloat("MusicVolume"), store.GetInt("Quality")));
        string line = Assert.Single(log.Lines);
        Assert.Contains($"refused floats.MasterVolume ({beyond} is beyond the float range)", line);
        Assert.Equal(original, File.ReadAllText(SettingsFile + ".unreadable"));
    }

    /// <summary>
    /// The first two cases hold a lone surrogate, once as a value and once as a key, which is no
    /// valid text. In the third, 1e10 is above the largest int, 2147483647. Unlike a float out of
    /// range, these cost the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ \"strings\": { \"Name\": \"\\uD800\" } }")]
    [InlineData("{ \"strings\": { \"\\uD800\": \"Maud\" } }")]
    [InlineData("{ \"ints\": { \"Quality\": 1e10 } }")]
    public void A_text_that_is_no_text_or_a_number_beyond_its_kind_sets_the_file_aside(string contents)
    {
        File.WriteAllText(SettingsFile, contents);
        var store = new SettingsStore(folder, log);
        Assert.False(store.HasKey("Name") || store.HasKey("Quality") || store.HasKey("MasterVolume"));
        Assert.StartsWith($"Settings file {store.FilePath} could not be read", Assert.Single(log.Lines));
        Assert.Equal(contents, File.ReadAllText(SettingsFile + ".unreadable"));
    }

    [Fact]
    public void A_file_far_too_large_is_set_aside_unread()
    {
        // The text value alone is as long as the limit, so the JSON around it takes the file over.
        File.WriteAllText(SettingsFile, "{ \"strings\": { \"Name\": \"" + new string('x', (int)SettingsStore.MaxFileBytes) + "\" } }");
        var store = new SettingsStore(folder, log);
        Assert.False(store.HasKey("Name"));
        Assert.Contains("is larger than", Assert.Single(log.Lines));
        Assert.True(File.Exists(SettingsFile + ".unreadable"));
    }

    [Theory]
    [InlineData("link to /dev/zero")]
    [InlineData("pipe")]
    public async Task A_device_or_a_pipe_in_place_of_the_file_neither_hangs_nor_fills_memory(string kind)
    {
        // Windows has neither /dev/zero nor mkfifo, so there the test ends without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        if (kind == "pipe")
        {
            using Process mkfifo = Process.Start("mkfifo", SettingsFile);
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(SettingsFile, "/dev/zero");
        }
        // Opening a pipe without a writer can block and /dev/zero never ends, so the store is
        // built on another thread. The wait gives up after 10 s, which fails the test instead of
        // hanging it.
        SettingsStore store = await Task.Run(() => new SettingsStore(folder, log)).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.Contains("is not a regular file", Assert.Single(log.Lines));
        store.SetInt("Quality", 1);
        // The save has to leave a regular file behind, or the next store could not read the 1 from
        // it.
        store.Flush();
        Assert.Equal(1, new SettingsStore(folder, new GameLog()).GetInt("Quality"));
    }
}
