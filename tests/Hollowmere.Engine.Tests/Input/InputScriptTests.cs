/*
 * Tests the text format that replays input and the recorder that writes it. InputScript.Parse
 * turns lines into timed changes, Play hands them to the InputRouter, and running frames applies
 * what is due, so the tests see ordinary action notifications. Lines that describe a run, such as
 * its seed, window, settings and frame steps, are read back from the script's Conditions.
 * Malformed text is refused by Parse with an InputFileException, before anything plays.
 */
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Settings;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Input;

/// <summary>Timed input for automated runs: changes land on the frame they are due, through the bindings.</summary>
public sealed class InputScriptTests
{
    [Fact]
    public void A_script_drives_the_actions_at_its_times()
    {
        using var game = TestGame.Start();
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        // The expected numbers follow from 60 frames a second: 0.50 s is frame 30 and 1.50 s is
        // frame 90. A press goes down on its frame and up on the next, hence 90 and 91. The
        // stick's 0.525 passes the dead zone and arrives as 0.5.
        input.Play(InputScript.Parse("""
            # walk forward, pause with a tap, then push the stick
            0.25 joysticks Test Pad, Other Pad
            0.50 key W down
            1.00 key W up      # released on the frame that reaches one second
            1.50 key Escape press
            2.0  stick Gamepad/LeftStick 0.525 0
            2.0  axis Gamepad/RightTrigger 0.99
            """, "walk.txt"));
        var heard = new List<string>();
        // Runs a little past the last lines at 2.0 s, so that frame 120 is included.
        while (game.Run.Clock.UnscaledTime < 2.1)
        {
            game.Frames(1);
            foreach (InputNotification notification in input.FrameNotifications)
            {
                heard.Add($"{game.Run.Clock.FrameCount} {notification}");
            }
        }

        Assert.Equal(
            [
                "30 Move Started (0, 1) KeyboardMouse", "30 Move Performed (0, 1) KeyboardMouse",
                "60 Move Canceled (0, 0) KeyboardMouse",
                "90 Pause Started 1 KeyboardMouse", "90 Pause Performed 1 KeyboardMouse",
                "91 Pause Canceled 0 KeyboardMouse",
                "120 Move Started (0.5, 0) Gamepad", "120 Move Performed (0.5, 0) Gamepad",
                "120 Run Started 0.99 Gamepad", "120 Run Performed 0.99 Gamepad",
            ],
            heard);
        Assert.Equal(["Test Pad", "Other Pad"], input.ConnectedJoysticks);
        Assert.True(input.Script!.IsFinished);
    }

    [Fact]
    public void A_scene_line_holds_what_follows_until_that_scene_is_shown_and_counts_its_times_from_there()
    {
        using var game = TestGame.Start().LoadText("""{ "objects": [] }""", "Yard");
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        input.Play(InputScript.Parse("""
            0.5 key W down
            9.0 key W up        # left over when the barn comes early: let go at once
            scene Barn
            0.25 key E press
            scene Barn          # the barn entered again, not the same visit
            0.5 key Escape press
            """, "sections.input"));
        var heard = new List<string>();
        // Goes one frame at a time because the next frame replaces FrameNotifications. Started is
        // left out, so a press shows up as one Performed and one Canceled.
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                game.Frames(1);
                heard.AddRange(input.FrameNotifications.Where(n => n.Phase == InputPhase.Performed || n.Phase == InputPhase.Canceled).Select(n => $"{game.Run.Clock.FrameCount} {n.Action} {n.Phase}"));
            }
        }
        Step(60);
        // Barn comes after 60 frames, one second in, long before the 9.0 s line that would have
        // released W.
        game.LoadText("""{ "objects": [] }""", "Barn");
        Step(60);
        // The name is the same, but a new load is a new visit, and that is what the second scene
        // line waits for.
        game.LoadText("""{ "objects": [] }""", "Barn");
        Step(60);

        // Frame 61 is the barn's first: the yard's W is let go there, E follows 0.25 s (15 frames) on;
        // Escape waits for the second visit's first frame, 121, and half a second more.
        Assert.Equal(
            [
                "30 Move Performed", "61 Move Canceled", "76 Interact Performed", "77 Interact Canceled",
                "151 Pause Performed", "152 Pause Canceled",
            ],
            heard);
        // A repeated scene line keeps its own entry, and Yard is absent because no line names it.
        Assert.Equal(["Barn", "Barn"], input.Script!.Scenes);
        Assert.True(input.Script.IsFinished);
    }

    [Theory]
    [InlineData("0.5 key W down\nsoon key W up", 2, "a line starts with its time in seconds (a number of at least 0) or is 'scene NAME'")]
    [InlineData("1.0 key W down\n\n0.5 key W up", 3, "time 0.5 is earlier than the line before (1)")]
    [InlineData("0.5 key Q2 down", 1, "there is no input control 'Keyboard/Q2'")]
    [InlineData("scene\n0.5 key W down", 1, "'scene' is written 'scene NAME': the scene whose first frame the times after it count from")]
    [InlineData("# comment\n0.5 key W hold", 2, "a key goes 'down', 'up' or 'press', not 'hold'")]
    [InlineData("0.5 key W", 1, "'key' is written 'key NAME down|up|press'")]
    [InlineData("0.5 stick Gamepad/LeftStick 0.5", 1, "'stick' is written 'stick CONTROL X Y'")]
    [InlineData("0.5 stick Keyboard/W 1 0", 1, "'Keyboard/W' is a button, so 'stick' cannot set it")]
    [InlineData("0.5 axis Gamepad/RightTrigger lots", 1, "'lots' is not a number")]
    [InlineData("0.5 jump", 1, "unknown command 'jump'")]
    [InlineData("0.5", 1, "the time is not followed by a command")]
    [InlineData("frame 2 0.01\nframe 2 0.02", 2, "frame 2 is given a step twice")]
    [InlineData("frame 0 0.01", 1, "'frame' is written 'frame N SECONDS'")]
    [InlineData("frame 3 -0.01", 1, "'frame' is written 'frame N SECONDS'")]
    [InlineData("seed\n", 1, "'seed' is written 'seed N'")]
    [InlineData("window 1280 0", 1, "'window' is written 'window WIDTH HEIGHT'")]
    [InlineData("start ../Meadow", 1, "'start' is written 'start SCENE'")]
    [InlineData("setting double Brightness 1", 1, "a setting is a float, an int or a text, not 'double'")]
    [InlineData("setting int Width wide", 1, "'wide' is not a whole number")]
    [InlineData("focus 4 away", 1, "'focus' is written 'focus N in|out'")]
    [InlineData("pointer 4 click 10 20", 1, "'pointer' is written 'pointer N move|press|release X Y'")]
    public void A_malformed_script_names_its_line(string text, int line, string problem)
    {
        var error = Assert.Throws<InputFileException>(() => InputScript.Parse(text, "walk.txt"));

        // Problem is the bare text; Message puts the file name and line in front of it.
        Assert.Equal(line, error.Line);
        Assert.Contains(problem, error.Problem);
        Assert.StartsWith($"walk.txt:{line}: ", error.Message);
    }

    [Fact]
    public void A_record_reads_back_the_seed_scene_window_settings_steps_pointer_and_focus_as_written()
    {
        // A fresh GUID gives a path that no other run shares, so settings saved elsewhere cannot
        // leak into the comparison.
        string folder = Path.Combine(Path.GetTempPath(), "hollowmere-tests", Guid.NewGuid().ToString("N"));
        var settings = new SettingsStore(folder, new GameLog());
        // Like the 0.1 / 3 step below, this value has no short decimal form, so the exact
        // comparisons at the end hold only if the record keeps enough digits to restore the same
        // number.
        settings.SetFloat("Brightness", 1.1f / 3f);
        settings.SetInt("FullScreen", 1);
        // A space, a '#' (a comment in a script) and a '%' must come back as they were.
        settings.SetString("Resolution", "1280 x 720 # 100%");
        var recorder = new InputRecorder(-5, "House", 800, 600, settings);
        recorder.FrameStep(3, 0.1 / 3);
        recorder.Pointer(3, PointerChange.Press, new System.Numerics.Vector2(640.5f, 391f));
        recorder.Focus(4, false);

        RecordedConditions read = InputScript.Parse(string.Join('\n', recorder.Lines()), "recorded.input").Conditions;

        Assert.Equal((-5, "House", (800, 600)), (read.Seed, read.StartScene, read.Window!.Value));
        Assert.Equal(0.1 / 3, read.StepOf(3));
        // Nothing was recorded for frame 2, and that reads as null, not as a step of zero. Focus
        // works the same way: null for frame 3 means no change, false for frame 4 means that focus
        // went away.
        Assert.Null(read.StepOf(2));
        Assert.Equal([new RecordedPointer(3, PointerChange.Press, new System.Numerics.Vector2(640.5f, 391f))], read.PointerBefore(3));
        Assert.Equal((null, false), (read.FocusBefore(3), read.FocusBefore(4)));
        // A second store with a folder of its own starts without these values, so what is read
        // back can only come from ApplySettings.
        var copy = new SettingsStore(folder + "-copy", new GameLog());
        read.ApplySettings(copy);
        Assert.Equal((1.1f / 3f, 1, "1280 x 720 # 100%"), (copy.GetFloat("Brightness"), copy.GetInt("FullScreen"), copy.GetString("Resolution")));
    }
}
