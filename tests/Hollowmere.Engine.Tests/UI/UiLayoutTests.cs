/*
 * Checks where UI elements land on screen, in what order they are drawn and when they are hidden.
 * Each test loads a small scene, calls Layout with a screen size, and then reads either the draw
 * items it returns or the ScreenRect and IsShown values it leaves on the components. Those values
 * belong to the latest Layout, so every change to the scene is followed by another call. The world
 * label tests also need a main camera, through which a point in the scene becomes a point on the
 * screen.
 */
using System.Numerics;
using Hollowmere.Engine.UI;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.UI;

public sealed class UiLayoutTests
{
    // A bottom-centre panel with a title strip across its top; offsets are written for a 720-pixel-high screen.
    private const string Scene = """
        { "objects": [
            { "name": "Box", "components": [ { "type": "UiPanel", "anchorMin": [0.25, 0.5], "anchorMax": [0.75, 1], "offsetMin": [10, -20], "offsetMax": [-10, -10] } ],
              "children": [
                { "name": "Title", "components": [ { "type": "UiText", "text": "Hello", "fontSize": 20, "anchorMax": [1, 0], "offsetMax": [0, 40] } ],
                  "children": [ { "name": "Icon", "components": [ { "type": "UiImage", "sprite": "carrot" } ] } ] }
              ] },
            { "name": "Counter", "components": [ { "type": "UiText", "text": "3", "anchorMin": [1, 0], "anchorMax": [1, 0], "offsetMin": [-60, 10], "offsetMax": [-10, 40] } ] }
        ] }
        """;

    /// <summary>
    /// At 1280 by 720 the box runs from 0.25 * 1280 + 10 = 330 to 0.75 * 1280 - 10 = 950, so it is
    /// 620 wide, and from 360 - 20 = 340 to 720 - 10 = 710, so it is 370 high. At 1080 high the
    /// offsets and font size grow by 1080 / 720 = 1.5: the left edge is 480 + 15 = 495, the title
    /// is 60 high and its font is 30.
    /// </summary>
    public static TheoryData<float, float, UiRect, UiRect, float> Screens => new()
    {
        { 1280, 720, new UiRect(330, 340, 620, 370), new UiRect(330, 340, 620, 40), 20f },
        { 1920, 1080, new UiRect(495, 510, 930, 555), new UiRect(495, 510, 930, 60), 30f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_follow_the_screen_and_offsets_and_fonts_scale_with_its_height(float width, float height, UiRect box, UiRect title, float fontSize)
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        IReadOnlyList<UiDrawItem> items = UiSystem.Of(game.Run).Layout(width, height);

        Assert.Equal(box, game.Get<UiPanel>("Box").ScreenRect);
        Assert.Equal(title, game.Get<UiText>("Title").ScreenRect);
        // Icon sets no anchors or offsets, and so fills its parent, the title.
        Assert.Equal(title, game.Get<UiImage>("Icon").ScreenRect);
        UiDrawItem text = Assert.Single(items, i => i.Kind == UiDrawKind.Text && i.Text == "Hello");
        Assert.Equal(fontSize, text.FontSize);
    }

    [Fact]
    public void Items_come_parent_before_child_in_scene_order()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        IReadOnlyList<UiDrawItem> items = UiSystem.Of(game.Run).Layout(1280, 720);
        // The order is depth first: Icon, two levels down, still comes before Counter, the next
        // root object. Later items are drawn over earlier ones, so this order decides what covers
        // what.
        Assert.Equal(["Box", "Title", "Icon", "Counter"], items.Select(i => i.Source.SceneObject.Name));
        Assert.Equal([UiDrawKind.Fill, UiDrawKind.Text, UiDrawKind.Image, UiDrawKind.Text], items.Select(i => i.Kind));
    }

    [Theory]
    [InlineData("object inactive")]
    [InlineData("panel disabled")]
    public void A_hidden_panel_hides_everything_below_it(string how)
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        UiSystem ui = UiSystem.Of(game.Run);
        if (how == "object inactive")
        {
            game.Find("Box").SetActive(false);
        }
        else
        {
            game.Get<UiPanel>("Box").Enabled = false;
        }

        IReadOnlyList<UiDrawItem> items = ui.Layout(1280, 720);

        // Counter is a root object outside Box, which shows that only the branch below the hidden
        // panel goes.
        Assert.Equal(["Counter"], items.Select(i => i.Source.SceneObject.Name));
        Assert.False(game.Get<UiText>("Title").IsShown);
        Assert.False(game.Get<UiImage>("Icon").IsShown);
        Assert.True(game.Get<UiText>("Counter").IsShown);

        // Turns both switches on, so the same lines undo either case. The one that was not touched
        // is already on.
        game.Find("Box").SetActive(true);
        game.Get<UiPanel>("Box").Enabled = true;
        ui.Layout(1280, 720);
        Assert.True(game.Get<UiImage>("Icon").IsShown);
    }

    [Fact]
    public void A_world_label_sits_where_the_main_camera_sees_its_point_and_hides_behind_it()
    {
        using TestGame game = TestGame.Start().LoadText("""
            { "objects": [
                { "name": "Eye", "tag": "MainCamera", "position": [0, 1, 5], "components": [ { "type": "CameraView" } ] },
                { "name": "Door", "position": [0, 0, 0], "components": [ { "type": "UiWorldLabel", "text": "Open", "offset": [0, 1, 0] } ] }
            ] }
            """);
        game.Frames(1);
        UiSystem ui = UiSystem.Of(game.Run);
        var label = game.Get<UiWorldLabel>("Door");

        // The camera at (0, 1, 5) looks along -Z, and the label's point is the door's position
        // plus its offset, (0, 1, 0). That is straight ahead, so the label is centred at (640,
        // 360).
        ui.Layout(1280, 720);
        Assert.True(label.IsShown);
        Assert.Equal(640f, label.ScreenRect.Center.X, 2);
        Assert.Equal(360f, label.ScreenRect.Center.Y, 2);

        // The point is now (1, 2, -1), right of and above the line of sight. Screen Y grows
        // downwards, so higher up means less than 360.
        game.Find("Door").Transform.Position = new Vector3(1, 1, -1);
        ui.Layout(1280, 720);
        Assert.True(label.ScreenRect.Center.X > 640f && label.ScreenRect.Center.Y < 360f, $"label at {label.ScreenRect.Center}");

        // A point near the right or left edge, just inside or just out: the label moves in to be
        // read whole. One wholly off the screen is left there.
        label.text = "The Hollow Wood";
        foreach (float x in new[] { 4.8f, -4.8f, 5.5f, -5.5f })
        {
            game.Find("Door").Transform.Position = new Vector3(x, 0, 0);
            ui.Layout(1280, 720);
            Assert.True(label.ScreenRect.X >= 0f && label.ScreenRect.Right <= 1280f, $"label at {label.ScreenRect} for x {x}");
        }
        game.Find("Door").Transform.Position = new Vector3(7f, 0, 0);
        ui.Layout(1280, 720);
        Assert.True(label.ScreenRect.X > 1280f, $"label at {label.ScreenRect}");

        // At z 10 the door is behind the camera, which stands at z 5. The label is the scene's
        // only UI element, so nothing at all is left to draw.
        game.Find("Door").Transform.Position = new Vector3(0, 0, 10);
        Assert.Empty(ui.Layout(1280, 720));
        Assert.False(label.IsShown);
    }

    [Fact]
    public void World_labels_stand_clear_of_the_words_on_screen_and_of_each_other()
    {
        // The camera looks along -Z; both labels' points sit where a top-right box is drawn.
        using TestGame game = TestGame.Start().LoadText("""
            { "objects": [
                { "name": "Eye", "tag": "MainCamera", "position": [0, 0, 0], "components": [ { "type": "CameraView", "fieldOfView": 60 } ] },
                { "name": "Sign", "position": [2.9, 2.55, -5], "components": [ { "type": "UiWorldLabel", "text": "Cellar: the way down", "offset": [0, 0, 0] } ] },
                { "name": "Prompt", "position": [2.9, 2.6, -5], "components": [ { "type": "UiWorldLabel", "text": "E: open", "offset": [0, 0, 0] } ] },
                { "name": "Objective", "components": [
                    { "type": "UiPanel", "color": "#000000a0", "anchorMin": [1, 0], "anchorMax": [1, 0], "offsetMin": [-540, 20], "offsetMax": [-20, 56] },
                    { "type": "UiText", "text": "Find the way down", "anchorMin": [1, 0], "anchorMax": [1, 0], "offsetMin": [-530, 20], "offsetMax": [-30, 56] } ] },
                { "name": "Backdrop", "components": [ { "type": "UiPanel", "color": "#00000040", "anchorMax": [1, 1] } ] }
            ] }
            """);
        game.Frames(1);
        UiSystem ui = UiSystem.Of(game.Run);

        // With a 60 degree vertical view, a unit at depth 5 is about 125 pixels. The points fall
        // near (1002, 42) and (1002, 36), both inside the box, which spans 740 to 1260 across and
        // 20 to 56 down. Backdrop fills the screen, so labels that had to keep clear of it would
        // find no room.
        ui.Layout(1280, 720);

        UiRect box = game.Get<UiPanel>("Objective").ScreenRect;
        UiRect sign = game.Get<UiWorldLabel>("Sign").ScreenRect;
        UiRect prompt = game.Get<UiWorldLabel>("Prompt").ScreenRect;
        // Keeps the label from being pushed far away: its top must be less than 20 pixels below
        // the box.
        Assert.True(sign.Y < box.Bottom + 20f, $"the sign's label should start near the box, at {sign}");
        // Both labels must clear the box and also each other, as two labels moved the same way
        // could end up in one place.
        Assert.All(new[] { (box, sign), (box, prompt), (sign, prompt) }, pair => Assert.False(Overlap(pair.Item1, pair.Item2), $"{pair.Item1} overlaps {pair.Item2}"));
        Assert.True(prompt.Y >= 0f && prompt.Bottom <= 720f);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
