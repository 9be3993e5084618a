/*
 * Drives input receivers end to end: scenes are loaded from JSON text or built in code, keys are
 * fed to the InputRouter or a notification is handed straight to Deliver, and recording components
 * show what arrived. The recorders write lines to the InputTrace in the run's registry and keep
 * the last notification they heard, so tests compare text or read Last. Keys take effect when
 * Frames runs, while Deliver reaches the handlers before it returns. The trace grows from frame to
 * frame, so a test that looks at one step clears it first.
 */
using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Input;

/// <summary>Notifications reach the handlers named by a receiver on their own object, and nowhere else.</summary>
public sealed class InputReceiverTests
{
    /// <summary>
    /// Player has a working receiver with two recorders beside it, Bystander a recorder but no
    /// receiver, Switched a disabled receiver, and Hidden an enabled receiver on an inactive
    /// object. Tests compare trace lines by name and order, so renaming or reordering entries here
    /// changes what they must expect.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            {
              "name": "Player",
              "components": [
                { "type": "InputReceiver", "actions": [
                  { "action": "Move", "handler": "OnMove" },
                  { "action": "Run", "handler": "OnRunHeld" },
                  { "action": "Pause", "handler": "OnPauseGame" } ] },
                { "type": "NotificationRecorder" },
                { "type": "SecondNotificationRecorder" }
              ]
            },
            { "name": "Bystander", "components": [ { "type": "NotificationRecorder" } ] },
            {
              "name": "Switched",
              "components": [
                { "type": "InputReceiver", "enabled": false, "actions": [ { "action": "Move", "handler": "OnMove" } ] },
                { "type": "NotificationRecorder" }
              ]
            },
            {
              "name": "Hidden", "active": false,
              "components": [
                { "type": "InputReceiver", "actions": [ { "action": "Move", "handler": "OnMove" } ] },
                { "type": "NotificationRecorder" }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// W yields Started and then Performed, and each phase goes to both of Player's recorders, in
    /// component order, before the next phase begins. The exact list also shows that Bystander and
    /// Switched step in this frame without hearing Move, and that the inactive Hidden adds no line.
    /// </summary>
    [Fact]
    public void Handlers_on_the_receivers_object_run_before_the_frame_step_and_nothing_else_hears()
    {
        using var game = TestGame.Start();
        game.LoadText(Scene).Frames(1);
        List<string> trace = game.Run.Registry.GetOrCreate<InputTrace>().Lines;
        trace.Clear();

        game.Run.Registry.GetOrCreate<InputRouter>().SetKey("Keyboard/W", true);
        game.Frames(1);

        Assert.Equal(
            [
                "Player.NotificationRecorder Move Started (0, 1) KeyboardMouse",
                "Player.SecondNotificationRecorder Move Started (0, 1) KeyboardMouse",
                "Player.NotificationRecorder Move Performed (0, 1) KeyboardMouse",
                "Player.SecondNotificationRecorder Move Performed (0, 1) KeyboardMouse",
                "Player.Frame",
                "Bystander.Frame",
                "Switched.Frame",
            ],
            trace);
    }

    [Fact]
    public void Disabled_receivers_and_inactive_objects_hear_nothing_until_switched_on()
    {
        using var game = TestGame.Start();
        game.LoadText(Scene).Frames(1);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        List<string> trace = game.Run.Registry.GetOrCreate<InputTrace>().Lines;
        trace.Clear();

        input.Deliver("Move", InputPhase.Performed, Vector2.UnitY, InputDeviceKind.Gamepad);
        // Assert.All passes on an empty list, so without this check the test would also succeed if
        // Deliver reached nobody.
        Assert.NotEmpty(trace);
        Assert.All(trace, line => Assert.StartsWith("Player.", line));

        game.Get<InputReceiver>("Switched").Enabled = true;
        game.Find("Hidden").SetActive(true);
        trace.Clear();
        input.Deliver("Move", InputPhase.Performed, Vector2.UnitY, InputDeviceKind.Gamepad);
        Assert.Contains("Switched.NotificationRecorder Move Performed (0, 1) Gamepad", trace);
        Assert.Contains("Hidden.NotificationRecorder Move Performed (0, 1) Gamepad", trace);
    }

    [Fact]
    public void A_held_direction_is_canceled_when_the_receiver_switches_off_and_heard_again_when_it_comes_back()
    {
        using var game = TestGame.Start();
        game.LoadText(Scene).Frames(1);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        // Both keys stay down to the end of the test, so whatever is heard later comes from the
        // receiver or the scene changing, not from a new press.
        input.SetKey("Keyboard/W", true);
        input.SetKey("Keyboard/Escape", true);
        game.Frames(1);
        List<string> trace = game.Run.Registry.GetOrCreate<InputTrace>().Lines;
        trace.Clear();

        // Switching off sends the cancel at once, before another frame runs, so a handler is not
        // left holding a direction. The cancel carries zero in the action's own shape: (0, 0) for
        // Move and 0 for Pause.
        game.Get<InputReceiver>("Player").Enabled = false;
        Assert.Contains("Player.NotificationRecorder Move Canceled (0, 0) KeyboardMouse", trace);
        Assert.Contains("Player.NotificationRecorder Pause Canceled 0 KeyboardMouse", trace);
        trace.Clear();
        game.Frames(1);
        Assert.DoesNotContain(trace, line => line.Contains("NotificationRecorder"));

        trace.Clear();
        game.Get<InputReceiver>("Player").Enabled = true;
        game.Frames(1);
        // Move starts anew although W never went up. Pause does not, even with Escape still down:
        // Player.Frame stands fifth, right after the four Move lines.
        Assert.Equal(
            [
                "Player.NotificationRecorder Move Started (0, 1) KeyboardMouse",
                "Player.SecondNotificationRecorder Move Started (0, 1) KeyboardMouse",
                "Player.NotificationRecorder Move Performed (0, 1) KeyboardMouse",
                "Player.SecondNotificationRecorder Move Performed (0, 1) KeyboardMouse",
                "Player.Frame",
            ],
            trace.Take(5));

        // Loading again replaces Player with a new object whose receiver has heard nothing yet.
        // The held W reaches it as a fresh Started, but the held Escape must not, or a pause key
        // kept down through a scene change would pause the next scene too.
        game.LoadText(Scene, "NextScene");
        trace.Clear();
        game.Frames(1);
        Assert.Equal("Player.NotificationRecorder Move Started (0, 1) KeyboardMouse", trace[0]);
        Assert.DoesNotContain(trace, line => line.Contains("Pause"));
    }

    [Fact]
    public void A_delivered_notification_reaches_the_handler_exactly_as_given()
    {
        using var game = TestGame.Start();
        game.LoadText(Scene).Frames(1);

        game.Run.Registry.GetOrCreate<InputRouter>().Deliver("Run", InputPhase.Performed, 0.99f, InputDeviceKind.Gamepad);

        InputNotification heard = game.Get<NotificationRecorder>("Player").Last;
        Assert.Equal(("Run", InputPhase.Performed, 0.99f, InputDeviceKind.Gamepad), (heard.Action, heard.Phase, heard.ReadFloat(), heard.Device));
        // Bystander's recorder was not called, so its Last is still the default notification,
        // whose Action is null.
        Assert.Null(game.Get<NotificationRecorder>("Bystander").Last.Action);
    }

    /// <summary>
    /// The entry is placed after a sound Interact mapping. The rows cover a misspelt method, a
    /// method with the wrong parameter, an action absent from the bindings, and an entry that is
    /// fine by itself but maps Interact a second time.
    /// </summary>
    [Theory]
    [InlineData("""{ "action": "Move", "handler": "OnMvoe" }""", "action 'Move' names handler 'OnMvoe', but no component on the object has a public method OnMvoe(InputNotification) (components: InputReceiver, NotificationRecorder)")]
    [InlineData("""{ "action": "Move", "handler": "OnWrongShape" }""", "NotificationRecorder.OnWrongShape(Vector2) does not qualify: a handler takes exactly one InputNotification")]
    [InlineData("""{ "action": "Note", "handler": "Note" }""", "action 'Note' is not defined in input/bindings.json (actions: Move, Run, Pause, Interact, Look, ToggleFullScreen, Zoom, UiNavigate, UiSubmit, UiCancel)")]
    [InlineData("""{ "action": "Interact", "handler": "OnInteract" }""", "action 'Interact' is mapped twice")]
    public void A_mapping_that_cannot_work_stops_the_scene_load_with_its_line(string badEntry, string expected)
    {
        // A scene that loads is put in place first, so the last checks can tell that a failed load
        // leaves the running scene's name and objects as they were.
        using var game = TestGame.Start().LoadText("""{ "objects": [ { "name": "Before", "components": [ { "type": "NotificationRecorder" } ] } ] }""", "Before");
        var error = Assert.Throws<Hollowmere.Engine.ContentFiles.SceneFileException>(() => game.LoadText($$"""
            { "objects": [ { "name": "Player", "components": [
                { "type": "InputReceiver", "actions": [ { "action": "Interact", "handler": "OnInteract" }, {{badEntry}} ] },
                { "type": "NotificationRecorder" } ] } ] }
            """));
        // The number is 2 because the receiver's component opens on the second line of the JSON
        // text; TestScene is the name LoadText uses when given none.
        Assert.StartsWith("scenes/TestScene.json:2: object 'Player', component 'InputReceiver', input mapping: ", error.Message);
        Assert.Contains(expected, error.Message);
        Assert.Equal(["Before"], game.Run.Scene.Objects.Select(o => o.Name));
        Assert.Equal("Before", game.Run.Scene.Name);
        game.Frames(1);
    }

    [Fact]
    public void A_receiver_added_in_code_with_a_bad_mapping_is_reported_at_creation_and_its_good_mappings_still_route()
    {
        using var game = TestGame.Start();
        game.ExceptionsExpected = true;
        var player = game.Create("Player");
        // The recorder goes on before the receiver because handlers are looked up when the
        // receiver is created. Unlike a scene load, Add does not throw for the bad mapping; the
        // error lands in Run.Exceptions.
        player.Add<NotificationRecorder>();
        var receiver = new InputReceiver
        {
            actions = [new ActionHandler { action = "Interact", handler = "OnInteract" }, new ActionHandler { action = "Move", handler = "OnMvoe" }],
        };
        player.Add(receiver);

        string error = Assert.Single(game.Run.Exceptions);
        Assert.Contains("'Player' InputReceiver.OnCreated", error);
        Assert.Contains("names handler 'OnMvoe'", error);
        game.Run.Registry.GetOrCreate<InputRouter>().Deliver("Interact", InputPhase.Performed, 1f, InputDeviceKind.KeyboardMouse);
        Assert.Equal("Interact", game.Get<NotificationRecorder>("Player").Last.Action);
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_a_handler_may_destroy_another_receiver_mid_delivery()
    {
        using var game = TestGame.Start();
        game.ExceptionsExpected = true;
        game.LoadText("""
            { "objects": [
              { "name": "Troubled", "components": [
                  { "type": "InputReceiver", "actions": [ { "action": "Interact", "handler": "OnInteract" }, { "action": "Pause", "handler": "OnPauseGame" } ] },
                  { "type": "TroubleHandler", "victim": "Victim" } ] },
              { "name": "Victim", "components": [
                  { "type": "InputReceiver", "actions": [ { "action": "Interact", "handler": "OnInteract" }, { "action": "Pause", "handler": "OnPauseGame" } ] },
                  { "type": "NotificationRecorder" } ] } ] }
            """).Frames(1);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();

        input.SetKey("Keyboard/E", true);
        game.Frames(1);
        // One press sends Started and Performed, and the handler throws on both, hence two
        // reports. The exception ends that handler call alone, so Victim still hears Interact.
        Assert.Equal(2, game.Run.Exceptions.Count(e => e.Contains("'Troubled' TroubleHandler.OnInteract: InvalidOperationException: handler failed")));
        Assert.Equal("Interact", game.Get<NotificationRecorder>("Victim").Last.Action);

        // Outside a frame a destroyed object goes at once, so the victim leaves the receiver list mid-delivery.
        input.Deliver("Pause", InputPhase.Started, 1f, InputDeviceKind.KeyboardMouse);
        // Find throws for a missing object, so this shows that Troubled's Pause handler destroyed
        // Victim. The trace check then shows that Victim was skipped and not called after its
        // destruction.
        Assert.Throws<InvalidOperationException>(() => game.Find("Victim"));
        Assert.DoesNotContain(game.Run.Registry.GetOrCreate<InputTrace>().Lines, l => l.Contains("Victim.NotificationRecorder Pause"));

        input.SetKey("Keyboard/Escape", true);
        game.Frames(2);
        // Still the two from Interact: Escape runs Troubled's Pause handler again with its victim
        // already gone, and that adds no error.
        Assert.Equal(2, game.Run.Exceptions.Count);
    }

    [Theory]
    [InlineData("", "Interact Started 1 KeyboardMouse|Interact Performed 1 KeyboardMouse|Interact Canceled 0 KeyboardMouse")]
    [InlineData("\"phases\": [\"Performed\"]", "Interact Performed 1 KeyboardMouse")]
    [InlineData("\"phases\": [\"Started\", \"Canceled\"]", "Interact Started 1 KeyboardMouse|Interact Canceled 0 KeyboardMouse")]
    public void A_mapping_can_choose_the_phases_its_handler_hears(string phases, string expected)
    {
        // The comma is written only when a phases property follows, or the JSON would be
        // malformed. The empty row leaves the property out, which means that all three phases are
        // heard.
        string comma = phases.Length > 0 ? ", " : "";
        using TestGame game = TestGame.Start().LoadText($$"""
            { "objects": [ { "name": "Player", "components": [
              { "type": "InputReceiver", "actions": [ { "action": "Interact", "handler": "OnInteract"{{comma}}{{phases}} } ] },
              { "type": "NotificationRecorder" } ] } ] }
            """);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        input.SetKey("Keyboard/E", true);
        game.Frames(2);
        input.SetKey("Keyboard/E", false);
        game.Frames(2);
        // Cutting up to the first space turns 'Player.NotificationRecorder Interact Started 1
        // KeyboardMouse' into 'Interact Started 1 KeyboardMouse'; the filter drops the Frame
        // lines.
        Assert.Equal(expected.Split("|"), game.Run.Registry.GetOrCreate<InputTrace>().Lines.Where(l => l.Contains("Interact", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]));
    }
}
