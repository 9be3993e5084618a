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
        if (label is not null)
        {
            generic = (label.text, label.gamepadText, label.touchText);
        }
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        if (label is null || !label.SceneObject.ActiveInTree || aim?.Target is not { } target)
        {
            return;
        }
        ShowWords(target.Get<PromptWords>());
        if (InteractAim.SolidCollider(target) is { } collider && Run.GetService<CameraSystem>()?.Main is { } camera)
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
        label!.text = Fill(keyboardWording, words.words);
        label.gamepadText = Fill(gamepadWording, words.words);
        label.touchText = Fill(touchWording, words.words);
    }

    private static string Fill(string wording, string words) => wording.Replace(WordsMark, words, StringComparison.Ordinal);

    /// <summary>
    /// The label's point: above the thing's top by half the label and the clearance, measured in
    /// screen pixels at the thing's depth; beside it (to the right) when that would leave the top of the screen.
    /// </summary>
    private Vector3 Place(Collider collider, CameraView camera)
    {
        (Vector3 centre, Vector3 half) = collider.Bounds;
        Transform view = camera.Transform;
        var top = new Vector3(centre.X, centre.Y + half.Y, centre.Z);
        float depth = Vector3.Dot(top - view.Position, view.Forward);
        UiSystem ui = UiSystem.Of(Run);
        if (depth <= camera.near || ui.ReferenceHeight <= 0f)
        {
            return top;
        }
        float metresPerPixel = 2f * depth * MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f) / ui.ReferenceHeight;
        float halfHeight = label!.fontSize * 0.6f + label.padding;
        Vector3 above = top + view.Up * ((halfHeight + clearance) * metresPerPixel);
        if (ui.ScreenSize.Y <= 0f || !camera.WorldToScreen(above, ui.ScreenSize, out Vector2 onScreen) || onScreen.Y >= halfHeight * ui.Scale)
        {
            return above;
        }
        Vector3 right = view.Right;
        float sideways = MathF.Abs(right.X) * half.X + MathF.Abs(right.Y) * half.Y + MathF.Abs(right.Z) * half.Z;
        float halfWidth = ui.TextMeasurer.Measure(label.ShownText, label.fontSize).X * 0.5f + label.padding;
        return centre + right * (sideways + (halfWidth + clearance) * metresPerPixel);
    }
}
