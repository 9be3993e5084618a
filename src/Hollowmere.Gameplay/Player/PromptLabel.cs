using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.UI;

namespace Hollowmere.Gameplay.Player;

/// <summary>
/// Words and place of the interaction prompt. While the prompt shows, its label names what a
/// press does to the thing the aim found (the thing's <see cref="PromptWords"/> in the wordings
/// below, or the label's own generic wording), and it stands just above the thing's top on
/// screen, or beside it when above would leave the screen, so the thing itself stays in view.
/// Runs in the late step, after the frame step showed or hid the prompt, before the screen is drawn.
/// </summary>
public sealed class PromptLabel : Component, ICheckedOnLoad
{
    /// <summary>Where a wording puts the thing's words.</summary>
    public const string WordsMark = "{words}";

    /// <summary>The prompt for a keyboard and mouse player; <see cref="WordsMark"/> stands for the thing's words.</summary>
    public string keyboardWording = "E: " + WordsMark;

    /// <summary>The prompt for a gamepad player; empty: the keyboard wording.</summary>
    public string gamepadWording = "South: " + WordsMark;

    /// <summary>The prompt on a touch screen; empty: the keyboard wording.</summary>
    public string touchWording = "Tap Use to " + WordsMark;

    /// <summary>Pixels (at the reference screen height) between the thing's outline and the label's box.</summary>
    [ValueRange(0, 500)]
    public float clearance = 10f;

    private InteractAim? aim;
    private UiWorldLabel? label;
    private (string Keyboard, string Gamepad, string Touch) generic;
    private PromptWords? wordsShown;
    // The wordings filled in for each usable thing of this scene, at the scene's first frame, so
    // walking up to a thing never makes its words then.
    private readonly Dictionary<PromptWords, (string Words, string Keyboard, string Gamepad, string Touch)> filled = [];
    private int filledInScene = -1;

    /// <inheritdoc/>
    public string? CheckOnLoad()
    {
        foreach ((string name, string wording) in new[] { (nameof(keyboardWording), keyboardWording), (nameof(gamepadWording), gamepadWording), (nameof(touchWording), touchWording) })
        {
            if (wording.Length > 0 && !wording.Contains(WordsMark, StringComparison.Ordinal))
            {
                return $"field '{name}' (\"{wording}\") has no {WordsMark} where the thing's words go";
            }
        }
        return SceneObject.Get<InteractAim>() is null || SceneObject.Get<PlayerInteract>() is null
            ? "needs an InteractAim and a PlayerInteract on its object: it labels what their ray meets"
            : null;
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        aim = SceneObject.Get<InteractAim>();
        label = SceneObject.Get<PlayerInteract>()?.interactPrompt.IfSet()?.Get<UiWorldLabel>();
        if (label != null)
        {
            generic = (label.text, label.gamepadText, label.touchText);
        }
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        if (filledInScene != Run.ScenesLoaded)
        {
            FillScene();
        }
        if (label == null || !label.SceneObject.ActiveInTree || aim.IfSet()?.Target is not { } target)
        {
            return;
        }
        ShowWords(target.Get<PromptWords>());
        if (InteractAim.SolidCollider(target) is { } collider && Run.Registry.Get<CameraSystem>()?.Main is { } camera)
        {
            label.Transform.Position = Place(collider, camera) - label.offset;
        }
    }

    private void ShowWords(PromptWords? words)
    {
        if (ReferenceEquals(words, wordsShown) && words is not null)
        {
            return;
        }
        wordsShown = words;
        if (words is null)
        {
            (label!.text, label.gamepadText, label.touchText) = generic;
            return;
        }
        var wordings = Wordings(words);
        (label!.text, label.gamepadText, label.touchText) = (wordings.Keyboard, wordings.Gamepad, wordings.Touch);
    }

    private void FillScene()
    {
        filled.Clear();
        filledInScene = Run.ScenesLoaded;
        foreach (SceneObject sceneObject in Run.Scene.Objects)
        {
            if (sceneObject.Get<PromptWords>() is { } words)
            {
                Wordings(words);
            }
        }
    }

    /// <summary>The wordings for <paramref name="words"/>, filled in again only when its words changed.</summary>
    private (string Words, string Keyboard, string Gamepad, string Touch) Wordings(PromptWords words)
    {
        if (!filled.TryGetValue(words, out var wordings) || !ReferenceEquals(wordings.Words, words.words))
        {
            wordings = (words.words, Fill(keyboardWording, words.words), Fill(gamepadWording, words.words), Fill(touchWording, words.words));
            filled[words] = wordings;
        }
        return wordings;
    }

    private static string Fill(string wording, string words) => wording.Replace(WordsMark, words, StringComparison.Ordinal);

    /// <summary>
    /// The label's point: above the highest point of the thing's outline on screen by half the
    /// label and the clearance, over the middle of its top, and higher still when it would cover
    /// the player's own outline (a view from above puts the player's hat there); beside it (right,
    /// else left) when that would leave the top of the screen. Shifts are worked out in screen
    /// pixels and turned into metres at the depth of the point they move.
    /// </summary>
    private Vector3 Place(Collider collider, CameraView camera)
    {
        (Vector3 centre, Vector3 half) = collider.Bounds;
        var top = new Vector3(centre.X, centre.Y + half.Y, centre.Z);
        UiSystem ui = UiSystem.Of(Run);
        Vector2 screen = ui.ScreenSize.Y > 0f ? ui.ScreenSize : new Vector2(16f / 9f * ui.ReferenceHeight, ui.ReferenceHeight);
        if (screen.Y <= 0f || !camera.WorldToScreen(top, screen, out Vector2 topOnScreen) || !camera.WorldToScreen(centre, screen, out Vector2 centreOnScreen))
        {
            return top;
        }
        float pixelsPerReference = ui.ReferenceHeight > 0f ? screen.Y / ui.ReferenceHeight : 1f;
        float halfHeight = (label!.fontSize * 0.6f + label.padding) * pixelsPerReference;
        float gap = clearance * pixelsPerReference;
        (float highest, _, float leftmost, float rightmost) = Outline(camera, screen, centre, half);
        if (!float.IsFinite(highest))
        {
            return top;
        }
        float rise = topOnScreen.Y - highest + halfHeight + gap;
        Transform view = camera.Transform;
        float halfWidth = (ui.TextMeasurer.Measure(label.ShownText, label.fontSize).X * 0.5f + label.padding) * pixelsPerReference;
        if (SceneObject.Get<CapsuleMover>() is { } body)
        {
            var bodyHalf = new Vector3(body.radius, body.height * 0.5f, body.radius);
            (float bodyTop, float bodyBottom, float bodyLeft, float bodyRight) = Outline(camera, screen, Transform.LocalToWorld(body.center), bodyHalf);
            float labelCentre = topOnScreen.Y - rise;
            bool covers = float.IsFinite(bodyTop) && labelCentre + halfHeight > bodyTop && labelCentre - halfHeight < bodyBottom
                && topOnScreen.X + halfWidth > bodyLeft && topOnScreen.X - halfWidth < bodyRight;
            if (covers)
            {
                rise = MathF.Max(rise, topOnScreen.Y - bodyTop + halfHeight + gap);
            }
        }
        if (topOnScreen.Y - rise - halfHeight >= 0f)
        {
            return top + view.Up * (rise * MetresPerPixel(camera, top, screen));
        }
        float shift = rightmost - centreOnScreen.X + halfWidth + gap;
        if (centreOnScreen.X + shift + halfWidth > screen.X)
        {
            shift = leftmost - centreOnScreen.X - halfWidth - gap;
        }
        return centre + view.Right * (shift * MetresPerPixel(camera, centre, screen));
    }

    private static float MetresPerPixel(CameraView camera, Vector3 point, Vector2 screen)
    {
        float depth = MathF.Max(Vector3.Dot(point - camera.Transform.Position, camera.Transform.Forward), camera.near);
        return 2f * depth * MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f) / screen.Y;
    }

    /// <summary>The screen y and x extents of the bounding box's corners in front of the camera.</summary>
    private static (float Highest, float Lowest, float Leftmost, float Rightmost) Outline(CameraView camera, Vector2 screen, Vector3 centre, Vector3 half)
    {
        (float highest, float lowest, float leftmost, float rightmost) = (float.PositiveInfinity, float.NegativeInfinity, float.PositiveInfinity, float.NegativeInfinity);
        for (int corner = 0; corner < 8; corner++)
        {
            var sign = new Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f);
            if (camera.WorldToScreen(centre + sign * half, screen, out Vector2 point))
            {
                highest = MathF.Min(highest, point.Y);
                lowest = MathF.Max(lowest, point.Y);
                leftmost = MathF.Min(leftmost, point.X);
                rightmost = MathF.Max(rightmost, point.X);
            }
        }
        return (highest, lowest, leftmost, rightmost);
    }
}
