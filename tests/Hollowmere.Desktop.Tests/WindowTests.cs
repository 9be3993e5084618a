using System.Globalization;

namespace Hollowmere.Desktop.Tests;

/// <summary>
/// The built game in a real window: it starts and draws its scenes, walks and pauses to scripted
/// input, answers real keys and the mouse on its menu, and fails politely.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(VirtualScreen screen, PlayableContent playable, ITestOutputHelper output)
{
    private static readonly string FixtureContent = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");
    private static readonly string Scripts = Path.Combine(AppContext.BaseDirectory, "Fixtures", "scripts");
    private static readonly string DamagedContent = Path.Combine(AppContext.BaseDirectory, "Fixtures", "damaged");
    private static readonly string NullAudioDevice = Path.Combine(AppContext.BaseDirectory, "Fixtures", "alsa-null.conf");
    // The options panel of the Walkabout fixture, a colour nothing else on screen has, and the
    // filled part of its slider's track.
    private const int OptionsPanelColor = 0x1f7a8c;
    private const int SliderFillColor = 0x8c9ebf;

    // The dialogue box's inside, its name plate (dark and light wood), and the cook's portrait (skin and hat).
    private const int DialogueBoxColor = 0x16110d;
    private const int NamePlateColor = 0x6b4528;
    private const int NamePlateLightColor = 0x7d5532;
    private const int CookSkinColor = 0xf0bb97;
    private const int CookHatColor = 0xfaf7f0;

    // The meadow's carrot counter's carrot icon.
    private const int CarrotIconColor = 0xe07a1f;

    [Fact]
    public async Task TheGameOpensWithoutOptionsOnItsFirstSceneAndDrawsIt()
    {
        // Whichever scene the game opens on by itself; the meadow, asked for by name, is drawn and
        // played in the play-through below.
        string shot = TestFiles.FreshScreenshot("Opening-default.png", output);

        GameResult game = await RunGame(screen.Display, "--frames", "30", "--screenshot", shot);

        Assert.True(game.ExitCode == 0, game.ToString());
        AssertQuietDevices(game);
        PngImage image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Dictionary<int, int> counts = ColorCounts(image);
        int mostCommon = counts.Values.Max();
        Assert.True(counts.Count >= 4 && mostCommon < 0.9 * image.Width * image.Height,
            $"The frame looks blank: {counts.Count} colours, the commonest covers {mostCommon} pixels. See {shot}");
    }

    [Fact]
    public async Task ShapesAppearInTheirColoursWhereTheWorldPutsThem()
    {
        string shot = TestFiles.FreshScreenshot("ThreeBoxes.png", output);

        GameResult game = await RunGame(screen.Display, "--content", FixtureContent, "--scene", "ThreeBoxes", "--frames", "3", "--screenshot", shot);

        Assert.True(game.ExitCode == 0, game.ToString());
        PngImage image = PngImage.Read(shot);
        (double X, double Y) red = Centroid(image, channel: 0, shot);
        (double X, double Y) green = Centroid(image, channel: 1, shot);
        (double X, double Y) blue = Centroid(image, channel: 2, shot);
        Assert.True(red.X < green.X && green.X < blue.X, $"left to right should read red, green, blue; centres x: {red.X:F0}, {green.X:F0}, {blue.X:F0}. See {shot}");
        // The camera looks down on the scene, so the box further along −Z is higher on the screen.
        Assert.True(green.Y < red.Y && green.Y < blue.Y, $"the far green box should sit above the near ones; centres y: red {red.Y:F0}, green {green.Y:F0}, blue {blue.Y:F0}. See {shot}");
    }

    [Fact]
    public async Task GroundLayersDrawnAfterWhatStandsOnThemShowWholeAndABallIsWhole()
    {
        string shot = TestFiles.FreshScreenshot("LayersAndBall.png", output);

        GameResult game = await RunGame(screen.Display, "--content", FixtureContent, "--scene", "LayersAndBall", "--frames", "3", "--screenshot", shot);

        Assert.True(game.ExitCode == 0, game.ToString());
        PngImage image = PngImage.Read(shot);
        static bool IsRed(int c) => (c >> 16) >= 100 && (c >> 16) > 2 * ((c >> 8) & 0xFF);
        static bool IsGreen(int c) => ((c >> 8) & 0xFF) > (c >> 16) + 30;
        static bool IsYellow(int c) => (c >> 16) >= 60 && (c >> 16) > 2 * (c & 0xFF) && ((c >> 8) & 0xFF) > 2 * (c & 0xFF);
        // Along every row the path crosses, nothing of the lawn breaks through it.
        int pathRows = 0;
        for (int y = 0; y < image.Height; y++)
        {
            int first = -1, last = -1;
            for (int x = 0; x < image.Width; x++)
            {
                if (IsRed(image.ColorAt(x, y)))
                {
                    first = first < 0 ? x : first;
                    last = x;
                }
            }
            if (first >= 0)
            {
                pathRows++;
                for (int x = first; x <= last; x++)
                {
                    Assert.False(IsGreen(image.ColorAt(x, y)), $"The lawn shows through the path at ({x}, {y}). See {shot}");
                }
            }
        }
        Assert.True(pathRows > 300, $"The path crosses only {pathRows} rows. See {shot}");
        // The ball: every pixel well inside its outline is the ball's, so no triangle of it is missing.
        var ball = new List<(int X, int Y)>();
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (IsYellow(image.ColorAt(x, y)))
                {
                    ball.Add((x, y));
                }
            }
        }
        Assert.True(ball.Count > 20_000, $"Hardly any of the ball shows ({ball.Count} pixels). See {shot}");
        double cx = ball.Average(p => p.X), cy = ball.Average(p => p.Y);
        double radius = 0.5 * (ball.Max(p => p.X) - ball.Min(p => p.X));
        for (int y = (int)(cy - 0.85 * radius); y <= cy + 0.85 * radius; y++)
        {
            for (int x = (int)(cx - 0.85 * radius); x <= cx + 0.85 * radius; x++)
            {
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= 0.85 * 0.85 * radius * radius)
                {
                    Assert.True(IsYellow(image.ColorAt(x, y)), $"A hole in the ball at ({x}, {y}): #{image.ColorAt(x, y):x6}. See {shot}");
                }
            }
        }
    }

    [Fact]
    public async Task AScriptedWalkCarriesThePlayerAndItsCameraForwardAndSideways()
    {
        // W is held from 0.5 s to 1.5 s; in the second walk A is held after it until 2 s. Three
        // frames are over before 0.5 s even at the longest frame step; at 60 frames per second
        // 120 frames take two seconds and 150 two and a half.
        string forward = WriteScript("walk.input", "0.5 key W down", "1.5 key W up");
        string sideways = WriteScript("walk-sideways.input", "0.5 key W down", "1.5 key W up", "1.5 key A down", "2.0 key A up");
        string before = TestFiles.FreshScreenshot("Walk-before.png", output);
        string after = TestFiles.FreshScreenshot("Walk-after.png", output);
        string aside = TestFiles.FreshScreenshot("Walk-sideways.png", output);

        GameResult standing = await RunGame(screen.Display, "--content", playable.Root, "--scene", "Walkabout", "--input-script", forward, "--frames", "3", "--screenshot", before);
        // With a null sound device, which takes any amount of sound and plays none: feeding it
        // would keep its audio thread spinning, so the game runs silent and says why.
        GameResult walked = await RunGame(screen.Display, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = NullAudioDevice },
            "--content", playable.Root, "--scene", "Walkabout", "--input-script", forward, "--frames", "120", "--screenshot", after);
        GameResult stepped = await RunGame(screen.Display, "--content", playable.Root, "--scene", "Walkabout", "--input-script", sideways, "--frames", "150", "--screenshot", aside);
        // A scripted frame counts a fixed tick, not the machine's frame time: a second launch ends on the same picture.
        string asideAgain = TestFiles.FreshScreenshot("Walk-sideways-again.png", output);
        GameResult steppedAgain = await RunGame(screen.Display, "--content", playable.Root, "--scene", "Walkabout", "--input-script", sideways, "--frames", "150", "--screenshot", asideAgain);

        Assert.True(standing.ExitCode == 0, standing.ToString());
        Assert.True(walked.ExitCode == 0, walked.ToString());
        Assert.True(stepped.ExitCode == 0, stepped.ToString());
        Assert.True(steppedAgain.ExitCode == 0, steppedAgain.ToString());
        Assert.Contains("Audio: the sound device plays nowhere", walked.StandardOutput);
        // The camera follows the player, so walking toward the post ahead brings it nearer on screen:
        // larger, and further out to the right where it stands.
        (int near, double nearX) = PostPixels(PngImage.Read(after), after);
        (int far, double farX) = PostPixels(PngImage.Read(before), before);
        Assert.True(near > 1.3 * far, $"The post should look larger after the walk: {far} pixels before, {near} after. See {before} and {after}");
        Assert.True(nearX > farX + 10, $"The post should move outward after the walk: centre x {farX:F0} before, {nearX:F0} after. See {before} and {after}");
        // A steps to the left of the camera (a metre at walking pace), which leaves the post about
        // as near and further to the right on screen.
        (int besideCount, double besideX) = PostPixels(PngImage.Read(aside), aside);
        Assert.True(besideCount > 0.7 * near && besideCount < 1.3 * near, $"A step aside should leave the post about as large: {near} pixels after walking on, {besideCount} after stepping aside. See {after} and {aside}");
        Assert.True(File.ReadAllBytes(asideAgain).AsSpan().SequenceEqual(File.ReadAllBytes(aside)), $"Two launches of one script should end on the same frame. See {aside} and {asideAgain}");
        Assert.True(besideX > nearX + 30, $"The post should move right on screen when the player steps left: centre x {nearX:F0} after walking on, {besideX:F0} after stepping aside. See {after} and {aside}");
    }

    [Fact]
    public async Task AScriptedPlayThroughPicksUpTheShovelAndDigsACarrotThatTheCounterShows()
    {
        // The meadow's own dig script: through the opening, up the path, pick up the shovel, into
        // the garden, dig. The carrot is counted 0.7 s after the dig press at 11.4 s and the counter
        // shows it a second later; 1,900 frames are over 15 s even at the 120 frames per second the
        // meadow asks for.
        string script = Path.Combine(playable.Root, "scripts", "DigOneCarrot.input");
        string shot = TestFiles.FreshScreenshot("DigOneCarrot.png", output);

        GameResult game = await RunGame(screen.Display, "--content", playable.Root, "--scene", "Meadow", "--input-script", script, "--frames", "1900", "--screenshot", shot);

        Assert.True(game.ExitCode == 0, game.ToString());
        AssertQuietDevices(game);
        PngImage image = PngImage.Read(shot);
        int carrotIcon = 0;
        (int X, int Y, int Width, int Height) counter = CounterNumerals.MeadowRegion;
        for (int y = counter.Y; y < counter.Y + counter.Height; y++)
        {
            for (int x = counter.X; x < counter.X + counter.Width; x++)
            {
                carrotIcon += image.ColorAt(x, y) == CarrotIconColor ? 1 : 0;
            }
        }
        Assert.True(carrotIcon > 400, $"The carrot counter should be up in the top left: {carrotIcon} pixels of its carrot. See {shot}");
        (CounterNumerals digits, _, string digitsShot) = await DrawTheCounterDigits();
        int? shown = digits.Read(image, counter, out string detail);
        Assert.True(shown == 1, $"The counter should read 1, but reads {shown?.ToString(CultureInfo.InvariantCulture) ?? "no digit"}: {detail}. See {shot} and the digits in {digitsShot}");
    }

    [Fact]
    public async Task TheCounterReadingTellsEveryDigitApart()
    {
        // The check above reads the counter by the shape of its numeral; here every digit, drawn
        // by the game in a copy of the meadow's counter elsewhere on screen, must read as itself.
        (CounterNumerals digits, PngImage image, string shot) = await DrawTheCounterDigits();

        foreach ((int digit, (int X, int Y, int Width, int Height) region) in CounterNumerals.ShuffledCells())
        {
            int? read = digits.Read(image, region, out string detail);
            Assert.True(read == digit, $"A counter showing {digit} reads as {read?.ToString(CultureInfo.InvariantCulture) ?? "no digit"}: {detail}. See {shot}");
        }
    }

    [Fact]
    public async Task ATalkWithTheCookIsTypedInTheDialogueBoxAndEndsWhenThePlayerPressesOn()
    {
        // The meadow's talk script: through the opening, up to the cook, and through her three
        // sentences. Without its last press her last sentence waits in the box; with it the box
        // closes. Both runs are over 14 s of play even at the meadow's 120 frames per second.
        string script = Path.Combine(playable.Root, "scripts", "TalkToCook.input");
        string[] lines = File.ReadAllLines(script);
        string waiting = WriteScript("TalkToCook-waiting.input", lines[..Array.FindLastIndex(lines, l => l.EndsWith("key E press", StringComparison.Ordinal))]);
        string during = TestFiles.FreshScreenshot("TalkToCook-box.png", output);
        string after = TestFiles.FreshScreenshot("TalkToCook-after.png", output);

        GameResult talking = await RunGame(screen.Display, "--content", playable.Root, "--scene", "Meadow", "--input-script", waiting, "--frames", "1700", "--screenshot", during);
        GameResult ended = await RunGame(screen.Display, "--content", playable.Root, "--scene", "Meadow", "--input-script", script, "--frames", "1700", "--screenshot", after);

        Assert.True(talking.ExitCode == 0, talking.ToString());
        Assert.True(ended.ExitCode == 0, ended.ToString());
        // UI text is drawn in a TrueType font from the machine, not the built-in bitmap one.
        Assert.DoesNotContain("built-in font", talking.StandardOutput);
        PngImage box = PngImage.Read(during);
        int boxInside = CountIn(box, 300, 620, 1060, 680, c => c == DialogueBoxColor);
        int plate = CountIn(box, 250, 492, 460, 536, c => c is NamePlateColor or NamePlateLightColor);
        int portrait = CountIn(box, 84, 534, 228, 678, c => c is CookSkinColor or CookHatColor);
        // Light strokes of the sentence on the dark box: two lines of 27-pixel type.
        int ink = CountIn(box, 250, 548, 1060, 620, c => (c >> 16) > 200 && ((c >> 8) & 0xFF) > 190 && (c & 0xFF) > 160);
        Assert.True(boxInside > 20000, $"The dialogue box should fill the bottom of the screen: {boxInside} pixels of its inside. See {during}");
        Assert.True(plate > 3000, $"The name plate should sit on the box's top edge: {plate} pixels. See {during}");
        Assert.True(portrait > 2000, $"The cook's portrait should show at the box's left: {portrait} pixels of her face and hat. See {during}");
        Assert.True(ink > 3000, $"The cook's sentence should be written in the box: {ink} pixels of text. See {during}");
        int leftOver = CountIn(PngImage.Read(after), 300, 620, 1060, 680, c => c == DialogueBoxColor);
        Assert.True(leftOver < 200, $"The box should be closed once the last press ends the talk: {leftOver} pixels of it. See {after}");
    }

    [Fact]
    public async Task AScriptedJourneyGoesFromTheTitleIntoTheMeadowThroughTheCottageDoorAndBack()
    {
        // content/scripts/Journey.input: Play at 0.8 s (iris wipe, the meadow at about 2.6 s), the
        // opening read through by 6.6 s, the cottage door at 14.8 s (fade, the house at about
        // 16.3 s), the front door at 18.8 s (the meadow again at about 20.3 s). The screenshots fall
        // inside each scene and each cover; the 3,100 frames last past the last one even at a little
        // over the 120 frames per second asked for. The cottage door opens only once the stew is
        // cooked, so this journey's meadow has it open from the start.
        string root = playable.Edited(Path.Combine("scenes", "Meadow.json"), "\"transition\": \"transitions/Fade\", \"locked\": true", "\"transition\": \"transitions/Fade\", \"locked\": false");
        string script = Path.Combine(root, "scripts", "Journey.input");
        (string Name, double Seconds, bool Covered)[] moments =
        [
            ("Journey-1-title", 0.6, false), ("Journey-2-iris-covered", 2.7, true), ("Journey-3-meadow", 5.0, false),
            ("Journey-4-cottage-door", 14.7, false), ("Journey-5-fade-covered", 16.35, true), ("Journey-6-house", 17.6, false),
            ("Journey-7-meadow-again", 21.6, false),
        ];
        string[] shots = [.. moments.Select(m => TestFiles.FreshScreenshot(m.Name + ".png", output))];
        string[] timed = [.. moments.Zip(shots).SelectMany(p => new[] { "--screenshot-at", $"{p.First.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}:{p.Second}" })];

        GameResult game = await RunGame(screen.Display, ["--content", root, "--input-script", script, "--frames", "3100", .. timed]);

        Assert.True(game.ExitCode == 0, game.ToString());
        string[] scenes = [.. game.StandardOutput.Split('\n').Where(l => l.StartsWith("Scene '", StringComparison.Ordinal)).Select(l => l.Trim())];
        Assert.Equal(["Scene 'MainMenu' shown.", "Scene 'Meadow' shown.", "Scene 'House' shown.", "Scene 'Meadow' shown."], scenes);
        for (int i = 0; i < moments.Length; i++)
        {
            PngImage image = PngImage.Read(shots[i]);
            double share = image.DarkShare();
            Dictionary<int, int> counts = ColorCounts(image);
            Assert.True(moments[i].Covered ? share > 0.8 : counts.Count >= 4 && share < 0.95,
                $"{moments[i].Name}: {share:P0} of the screen is dark and it has {counts.Count} colours (expected it {(moments[i].Covered ? "covered" : "showing the scene")}). See {shots[i]}");
        }
    }

    [Theory]
    [InlineData(true, "0.3 key Escape press")]
    [InlineData(false, "0.3 key Escape press", "0.7 key Escape press")]
    public async Task EscapeOpensTheOptionsPanelAndAgainClosesIt(bool shown, params string[] presses)
    {
        string script = WriteScript($"escape-{presses.Length}.input", presses);
        string shot = TestFiles.FreshScreenshot($"Escape-{presses.Length}.png", output);

        GameResult game = await RunGame(screen.Display, "--content", playable.Root, "--scene", "Walkabout", "--input-script", script, "--frames", "75", "--screenshot", shot);

        Assert.True(game.ExitCode == 0, game.ToString());
        Dictionary<int, int> counts = ColorCounts(PngImage.Read(shot));
        int panel = counts.GetValueOrDefault(OptionsPanelColor);
        // The panel is 400 by 240 at this size; its title and slider cover part of it.
        Assert.True(shown ? panel > 60_000 : panel == 0, $"{panel} pixels of the options panel's colour (expected it {(shown ? "shown" : "hidden")}). See {shot}");
        // At 0.7 the slider's filled track is about 220 by 8 pixels.
        int fill = counts.GetValueOrDefault(SliderFillColor);
        Assert.True(shown ? fill > 1200 : fill == 0, $"{fill} pixels of the slider's filled track. See {shot}");
    }

    [Fact]
    public async Task TheShippedPausePanelShowsTheWindowAsItIsWindowed1280By720()
    {
        string script = WriteScript("pause-house.input", "0.5 key Escape press");
        string shot = TestFiles.FreshScreenshot("Pause-house.png", output);

        GameResult game = await RunGame(screen.Display, "--scene", "House", "--input-script", script, "--frames", "90", "--screenshot", shot);

        Assert.True(game.ExitCode == 0, game.ToString());
        // Opening the panel chooses the window's own size and mode on it, which the host applies (and logs) unchanged.
        string[] display = game.StandardOutput.Split('\n').Where(l => l.StartsWith("Display:", StringComparison.Ordinal)).Select(l => l.Trim()).ToArray();
        Assert.Equal(["Display: 1280 x 720, windowed"], display);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keys")]
    public async Task ThePlayerSetsASliderOnTheOptionsPanel(string device)
    {
        string script = WriteScript("pause.input", "0.3 key Escape press");
        string shot = TestFiles.FreshScreenshot($"Slider-{device}.png", output);
        string[] args = ["--content", playable.Root, "--scene", "Walkabout", "--input-script", script, "--frames", "360", "--screenshot", shot];
        output.WriteLine($"dotnet {GameProcess.GamePath} {string.Join(' ', args)}, the slider set with the {device} through xdotool");

        Task<GameResult> running = GameProcess.RunAsync(args, screen.Display);
        // The slider spans x 480..800 at y 360, so the click is 3% along it. Down selects it (the
        // panel's only control); seven lefts at a tenth of its range each take 0.7 to 0.
        await (device == "mouse"
            ? WindowInput.Click(screen.Display, 1.2, 490, 360)
            : WindowInput.PressKeys(screen.Display, 1.2, "Down", "Left", "Left", "Left", "Left", "Left", "Left", "Left"));
        GameResult game = await running;

        output.WriteLine(game.ToString());
        Assert.True(game.ExitCode == 0, game.ToString());
        Dictionary<int, int> counts = ColorCounts(PngImage.Read(shot));
        Assert.True(counts.GetValueOrDefault(OptionsPanelColor) > 60_000, $"The options panel should still be up. See {shot}");
        int fill = counts.GetValueOrDefault(SliderFillColor);
        Assert.True(fill < 300, $"The slider's filled track should be nearly empty, but {fill} pixels show it. See {shot}");
    }

    [Fact]
    public async Task ARealEscapeKeyPausesTheGameInsteadOfClosingIt()
    {
        string shot = TestFiles.FreshScreenshot("Escape-real.png", output);
        string[] args = ["--content", playable.Root, "--scene", "Walkabout", "--frames", "240", "--screenshot", shot];
        output.WriteLine($"dotnet {GameProcess.GamePath} {string.Join(' ', args)}, Escape pressed with xdotool");

        Task<GameResult> running = GameProcess.RunAsync(args, screen.Display);
        await WindowInput.PressKeys(screen.Display, 0.8, "Escape");
        GameResult game = await running;

        output.WriteLine(game.ToString());
        Assert.True(game.ExitCode == 0, game.ToString());
        int panel = ColorCounts(PngImage.Read(shot)).GetValueOrDefault(OptionsPanelColor);
        Assert.True(panel > 60_000, $"{panel} pixels of the options panel's colour after a real Escape press. See {shot}");
    }

    [Fact]
    public async Task LosingTheWindowsFocusPausesTheGameAndGettingItBackDoesNotResume()
    {
        string shot = TestFiles.FreshScreenshot("Focus-lost.png", output);
        string[] args = ["--content", playable.Root, "--scene", "Walkabout", "--frames", "240", "--screenshot", shot];
        output.WriteLine($"dotnet {GameProcess.GamePath} {string.Join(' ', args)}, focus moved away and back with xdotool");

        Task<GameResult> running = GameProcess.RunAsync(args, screen.Display);
        await WindowInput.FocusAwayAndBack(screen.Display, 1.2, 0.5);
        GameResult game = await running;

        output.WriteLine(game.ToString());
        Assert.True(game.ExitCode == 0, game.ToString());
        int panel = ColorCounts(PngImage.Read(shot)).GetValueOrDefault(OptionsPanelColor);
        Assert.True(panel > 60_000, $"{panel} pixels of the options panel's colour after the focus went away and came back. See {shot}");
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4095")]
    public async Task WithoutADisplayTheGameSaysSoInOneLine(string? display)
    {
        GameResult game = await RunGame(display, "--frames", "1");

        Assert.True(game.ExitCode == 1, game.ToString());
        string line = Assert.Single(game.ErrorLines);
        Assert.Contains("no display", line);
        AssertNoCrashReport(game);
    }

    [Fact]
    public async Task WithoutADisplayABrokenSceneIsStillTheNewsGiven()
    {
        // The scene is read while the window would open; its mistake outranks the missing screen.
        GameResult game = await RunGame(null, "--frames", "1", "--content", FixtureContent, "--scene", "Misspelt");

        Assert.True(game.ExitCode == 1, game.ToString());
        string line = Assert.Single(game.ErrorLines);
        Assert.Contains("Misspelt.json:5:", line);
        AssertNoCrashReport(game);
    }

    [Theory]
    [InlineData(2, "'../etc'", "--scene", "../etc")]
    [InlineData(2, "'Sample/../../etc'", "--scene", "Sample/../../etc")]
    [InlineData(2, "'--speed'", "--speed", "3")]
    [InlineData(2, "not '0'", "--frames", "0")]
    [InlineData(2, "--draw-every needs --input-script", "--draw-every", "4")]
    [InlineData(2, "--screenshot needs a value", "--screenshot")]
    [InlineData(2, "--screenshot-at expects SECONDS:FILE.png", "--screenshot-at", "soon:shot.png")]
    [InlineData(2, "not 'Forest+soon:shot.png'", "--screenshot-at", "Forest+soon:shot.png")]
    [InlineData(1, "before the screenshot at 2 s into Forest", "--screenshot-at", "Forest+2:never.png")]
    [InlineData(1, "NoSuchScene", "--scene", "NoSuchScene")]
    [InlineData(1, "Misspelt.json:5: object 'Crate', component 'PrimitiveShape', field 'colour'", "--content", "{fixture}", "--scene", "Misspelt")]
    [InlineData(1, "scenes/Surrogate.json:2: a text holds a lone surrogate escape", "--content", "{fixture}", "--scene", "Surrogate")]
    [InlineData(2, "--input-script file 'no-such.input'", "--input-script", "no-such.input")]
    [InlineData(1, "Broken.input:3: there is no input control 'Keyboard/Foo'", "--input-script", "{scripts}/Broken.input")]
    [InlineData(1, "Escapes.input:2: there is no input control 'Keyboard/\\x1b]0;owned\\x07\\x1b[31m'", "--input-script", "{scripts}/Escapes.input")]
    [InlineData(1, "Hollowmere: connections/ForestStation.json:1: there is no key \"\"", "--content", "{damaged}", "--scene", "Station")]
    public async Task RefusedLaunchesExplainThemselvesInOneLine(int exitCode, string mentioned, params string[] args)
    {
        // Leading with a valid frame count means a launch that is wrongly let through ends by itself
        // and exits 0, instead of opening a window that never closes.
        string[] launch = ["--frames", "1", .. args.Select(a => a.Replace("{fixture}", FixtureContent).Replace("{scripts}", Scripts).Replace("{damaged}", DamagedContent))];

        GameResult game = await RunGame(screen.Display, launch);

        Assert.True(game.ExitCode == exitCode, game.ToString());
        string line = Assert.Single(game.ErrorLines);
        Assert.Contains(mentioned, line);
        // What a file says is quoted, but never reaches the terminal as a control sequence.
        Assert.DoesNotContain(game.StandardOutput + game.StandardError, c => char.IsControl(c) && c is not '\n' and not '\r');
        AssertNoCrashReport(game);
    }

    /// <summary>The ten digits drawn by the game in copies of the meadow's counter, cut out for reading.</summary>
    private async Task<(CounterNumerals Digits, PngImage Image, string Shot)> DrawTheCounterDigits()
    {
        CounterNumerals.WriteScene(playable.Root);
        string shot = TestFiles.FreshScreenshot("CounterDigits.png", output);
        GameResult game = await RunGame(screen.Display, "--content", playable.Root, "--scene", CounterNumerals.SceneName, "--frames", "3", "--screenshot", shot);
        Assert.True(game.ExitCode == 0, game.ToString());
        PngImage image = PngImage.Read(shot);
        return (CounterNumerals.FromScreenshot(image, playable.Root), image, shot);
    }

    private Task<GameResult> RunGame(string? display, params string[] args) => RunGame(display, new Dictionary<string, string>(), args);

    /// <summary>Runs the game to its end; a scripted run, which nothing real presses into, plays as quickly as the machine can.</summary>
    private async Task<GameResult> RunGame(string? display, Dictionary<string, string> environment, params string[] args)
    {
        if (args.Contains("--input-script"))
        {
            args = [.. args, .. GameProcess.Quick];
        }
        string settings = string.Concat(environment.Select(e => $" {e.Key}={e.Value}"));
        output.WriteLine($"dotnet {GameProcess.GamePath} {string.Join(' ', args)}  (DISPLAY={display ?? "unset"}{settings})");
        GameResult game = await GameProcess.RunAsync(args, display, environment);
        output.WriteLine(game.ToString());
        return game;
    }

    private static string WriteScript(string name, params string[] lines)
    {
        Directory.CreateDirectory(TestFiles.Screenshots);
        string path = Path.Combine(TestFiles.Screenshots, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>How many pixels show the yellow post, and the centre of them across the screen; fog and light change its exact colour.</summary>
    private static (int Count, double X) PostPixels(PngImage image, string shot)
    {
        int count = 0;
        double sumX = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int color = image.ColorAt(x, y);
                int r = color >> 16, g = (color >> 8) & 0xFF, b = color & 0xFF;
                if (r > 100 && g > 70 && 2 * b < g)
                {
                    count++;
                    sumX += x;
                }
            }
        }
        Assert.True(count > 500, $"The post is hardly in view ({count} pixels). See {shot}");
        return (count, sumX / count);
    }

    /// <summary>Standard error is for the game's own one-line complaints; device probing must not leak there, nor repeat itself.</summary>
    private static void AssertQuietDevices(GameResult game)
    {
        Assert.Empty(game.StandardError);
        Assert.True(game.StandardOutput.Split('\n').Count(line => line.StartsWith("Audio:", StringComparison.Ordinal)) <= 1, game.ToString());
    }

    private static void AssertNoCrashReport(GameResult game)
    {
        string all = game.StandardOutput + game.StandardError;
        Assert.DoesNotContain("Unhandled exception", all);
        Assert.DoesNotContain("   at ", all);
    }

    /// <summary>Pixels in the rectangle from (left, top) to (right, bottom), exclusive, whose colour passes the test.</summary>
    private static int CountIn(PngImage image, int left, int top, int right, int bottom, Func<int, bool> wanted)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                count += wanted(image.ColorAt(x, y)) ? 1 : 0;
            }
        }
        return count;
    }

    private static Dictionary<int, int> ColorCounts(PngImage image)
    {
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int color = image.ColorAt(x, y);
                counts[color] = counts.GetValueOrDefault(color) + 1;
            }
        }
        return counts;
    }

    /// <summary>
    /// Centre of the pixels where one channel clearly leads, so the check survives shading and fog
    /// that change exact colours.
    /// </summary>
    private static (double X, double Y) Centroid(PngImage image, int channel, string shot)
    {
        double sumX = 0, sumY = 0;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int color = image.ColorAt(x, y);
                int lead = (color >> (16 - 8 * channel)) & 0xFF;
                int others = Math.Max((color >> (16 - 8 * ((channel + 1) % 3))) & 0xFF, (color >> (16 - 8 * ((channel + 2) % 3))) & 0xFF);
                if (lead >= 80 && 2 * lead > 3 * others)
                {
                    sumX += x;
                    sumY += y;
                    count++;
                }
            }
        }
        Assert.True(count > 500, $"Hardly any pixels of colour channel {channel} ({count}). See {shot}");
        return (sumX / count, sumY / count);
    }
}
