/*
 * Plays screen transitions on a simulated clock: a transition waits out its delay, covers the
 * screen, cuts to the new scene, holds and uncovers. TransitionService starts them and lists them
 * in Running until they finish, while the tests advance the game and look at coverage, scene and
 * log. Further tests deal with a scene file that changes while it is read ahead, with a stopped
 * clock, with transitions that overlap and with broken settings files. State changes at frames
 * only, so the timing checks allow a margin.
 */
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Transitions;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Transitions;

public sealed class TransitionServiceTests
{
    private const string Start = """{ "objects": [ { "name": "Here" } ] }""";

    [Theory]
    [InlineData("transitions/Fade", 0f)]
    [InlineData("transitions/IrisWipe", 0.5f)]
    [InlineData("transitions/SideWipe", 0f)]
    [InlineData("transitions/QuickFade", 1f)]
    [InlineData("transitions/Blackout", 0.25f)]
    public void A_scene_transition_covers_after_its_delay_loads_at_the_cut_and_uncovers_in_the_new_scene(string settingsName, float delay)
    {
        using TestGame game = TestGame.Start().LoadText(Start, "Sample2");
        // Short frames keep the samples close together; the 0.011 s margins below are just over
        // one frame.
        game.FrameStep = 0.01;
        TransitionSettings settings = game.Run.Assets.Find<TransitionSettings>(settingsName)!;
        TransitionService service = TransitionService.Of(game.Run);
        ScreenTransition transition = service.TransitionToScene("Sample", settings, delay);

        var coverage = new List<(double Time, float Coverage, string Scene)>();
        // Samples are taken after each frame until the service drops the transition, so the last
        // one marks its end.
        while (service.Running.Count > 0)
        {
            game.Frames(1);
            coverage.Add((game.Run.Clock.Time, transition.Coverage, game.Run.Scene.Name));
        }

        // The expected times follow from the loaded settings. A delay of 0.5 with cover, hold and
        // uncover times of 1, 0.2 and 1 would put the cut at 1.5 and the end at 2.7.
        double cut = delay + settings.CoverTime;
        double end = cut + settings.HoldTime + settings.UncoverTime;
        Assert.All(coverage.Where(c => c.Time <= delay), c => Assert.Equal(0f, c.Coverage));
        // Samples within about a frame of the cut are left out of both scene checks, because the
        // load happens at a frame near the cut and not exactly on it.
        Assert.All(coverage.Where(c => c.Time < cut - 0.011), c => Assert.Equal("Sample2", c.Scene));
        Assert.All(coverage.Where(c => c.Time >= cut + 0.011), c => Assert.Equal("Sample", c.Scene));
        Assert.All(coverage.Where(c => c.Time >= cut && c.Time <= cut + settings.HoldTime), c => Assert.Equal(1f, c.Coverage, 0.001f));
        Assert.Equal(end, coverage[^1].Time, 0.011);
        // Covering rises steadily to the cut, uncovering falls steadily after the hold.
        Assert.Equal(0.5f, coverage.First(c => c.Time >= delay + settings.CoverTime / 2).Coverage, 0.02f);
        // The first sample past the halfway point can be up to a frame late, which the margin of
        // 0.02 takes up.
        Assert.Equal(0.5f, coverage.First(c => c.Time >= cut + settings.HoldTime + settings.UncoverTime / 2).Coverage, 0.02f);
    }

    [Fact]
    public void The_scene_read_ahead_of_the_cut_is_read_again_when_saved_meanwhile_and_a_broken_save_is_reported_by_the_load()
    {
        string content = Directory.CreateTempSubdirectory("hollowmere-ahead-").FullName;
        string path = Path.Combine(Directory.CreateDirectory(Path.Combine(content, "scenes")).FullName, "Next.json");
        DateTime epoch = DateTime.UtcNow.AddMinutes(-10);
        // Each save gets a write time of its own, a second after the one before, so a change shows
        // in the timestamp however quickly the saves follow each other.
        void Save(string text, int second)
        {
            File.WriteAllText(path, text);
            File.SetLastWriteTimeUtc(path, epoch.AddSeconds(second));
        }
        try
        {
            Save("""{ "objects": [ { "name": "Old" } ] }""", 1);
            using TestGame game = TestGame.Start(contentRoot: content).LoadText(Start, "Here");
            TransitionService service = TransitionService.Of(game.Run);
            // Null settings play with the default times, which is why the advance below is counted
            // from TransitionSettings.Default.
            service.TransitionToScene("Next", null, 0f);
            // Saved while the worker may be reading the old text, or after it has.
            Save("""{ "objects": [ { "name": "Saved" } ] }""", 2);
            // Stops just past the cut, when the scene must already come from the newer text.
            game.Advance(TransitionSettings.Default.CoverTime + 0.05);
            Assert.Equal("Next", game.Run.Scene.Name);
            Assert.Equal("Saved", Assert.Single(game.Run.Scene.Objects).Name);

            // The text ends before its brackets close, so this load fails. The scene in play
            // stays, and the log names the file.
            Save("""{ "objects": [ { "name": "Broken" """, 3);
            game.ExceptionsExpected = true;
            service.TransitionToScene("Next", null, 0f);
            game.Advance(TransitionSettings.Default.CoverTime + 0.05);
            Assert.Equal("Saved", Assert.Single(game.Run.Scene.Objects).Name);
            Assert.Contains(game.Log, line => line.StartsWith("Scene 'Next' was not loaded: scenes/Next.json", StringComparison.Ordinal));
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its content
            // folder is deleted.
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void An_in_place_transition_loads_nothing_and_a_time_scale_of_zero_holds_it()
    {
        using TestGame game = TestGame.Start().LoadText(Start, "Sample2");
        TransitionService service = TransitionService.Of(game.Run);
        ScreenTransition transition = service.TransitionInPlace(null, 0f);
        // Half coverage after 0.75 s means that the default settings cover in about 1.5 s.
        game.Advance(0.75);
        Assert.Equal(0.5f, transition.Coverage, 0.02f);

        game.Run.Clock.TimeScale = 0f;
        game.Advance(5);
        Assert.Equal(0.5f, transition.Coverage, 0.02f);

        game.Run.Clock.TimeScale = 1f;
        // The rest of the covering, the whole uncovering and 0.05 s to spare. The 5 s spent at
        // scale zero must not have counted.
        game.Advance(0.75 + TransitionSettings.Default.UncoverTime + 0.05);
        Assert.Empty(service.Running);
        Assert.Equal("Sample2", game.Run.Scene.Name);
        Assert.Null(game.Run.PendingSceneLoad);
        Assert.Contains(game.Log, line => line.Contains("without transition settings"));
    }

    [Fact]
    public void Two_transitions_run_side_by_side_and_the_strongest_is_drawn()
    {
        using TestGame game = TestGame.Start().LoadText(Start, "Sample2");
        TransitionService service = TransitionService.Of(game.Run);
        // At the check this one has run 2 s of its 4, a coverage of about 0.5. The default one has
        // run 1 s of about 1.5, or 0.67, so the one started later is the stronger.
        var slow = new TransitionSettings("transitions/slow", TransitionEffect.Fade, new Color(0, 0, 0), coverTime: 4f);
        ScreenTransition first = service.TransitionInPlace(slow, 0f);
        game.Advance(1);
        ScreenTransition second = service.TransitionInPlace(TransitionSettings.Default, 0f);
        game.Advance(1);
        Assert.Equal(2, service.Running.Count);
        Assert.Same(second, service.Strongest);
        Assert.True(first.Coverage < second.Coverage);
    }

    [Fact]
    public void A_newer_scene_transition_takes_the_load_and_the_older_one_plays_its_effect_out_loading_nothing()
    {
        using TestGame game = TestGame.Start().LoadText(Start, "Sample2");
        TransitionService service = TransitionService.Of(game.Run);
        // Taken before either transition starts, so that the difference at the end counts their
        // loads only.
        int loads = game.Run.ScenesLoaded;
        ScreenTransition older = service.TransitionToScene("Nowhere", TransitionSettings.Default, 0f);
        game.Advance(0.5);
        ScreenTransition newer = service.TransitionToScene("Sample", TransitionSettings.Default, 0f);

        // The older one reaches its cut first and covers the screen, but the scene stays.
        game.Advance(1.2);
        // The older one has run 1.7 s and is past its cut at about 1.5 s. The newer one, half a
        // second behind, has run 1.2 s and is still covering.
        Assert.True(older.CutDone);
        // Starting the newer transition took the scene name away from the older one, so its cut
        // has nothing to load.
        Assert.Null(older.SceneName);
        Assert.Same(older, service.Strongest);
        Assert.Equal("Sample2", game.Run.Scene.Name);

        game.Advance(6);
        Assert.Equal("Sample", game.Run.Scene.Name);
        Assert.Equal(loads + 1, game.Run.ScenesLoaded);
        Assert.True(newer.Finished);
        Assert.DoesNotContain(game.Log, line => line.Contains("Nowhere"));
    }

    /// <summary>
    /// A message gives the path, the line, the key, what is accepted and what was found. The third
    /// case has its bad key on the second line, to show that the number is the line of the problem.
    /// </summary>
    [Theory]
    [InlineData("""{ "effect": "Wobble" }""", "transitions/Bad.json:1: \"effect\" is one of Fade, IrisWipe, SideWipe, not the text \"Wobble\"")]
    [InlineData("""{ "coverTime": -1 }""", "transitions/Bad.json:1: \"coverTime\" is a number from 0 to 60, not the number -1")]
    [InlineData("{\n \"colour\": \"#000000\" }", "transitions/Bad.json:2: there is no key \"colour\" (keys: effect, color, coverTime, holdTime, uncoverTime)")]
    [InlineData("""{ "color": "black" }""", "transitions/Bad.json:1: \"color\" is \"#rrggbb\" or \"#rrggbbaa\", not the text \"black\"")]
    public void A_broken_transition_file_names_its_line_and_problem(string text, string message)
    {
        var error = Assert.Throws<AssetFileException>(() => TransitionSettings.Read("transitions/Bad", AssetFileReader.Parse("transitions/Bad.json", text)));
        Assert.Equal(message, error.Message);
    }
}
