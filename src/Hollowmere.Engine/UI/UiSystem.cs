using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

/// <summary>
/// The run's UI: lays out every shown widget for a screen size into an ordered draw list, routes
/// the pointer to controls, and keeps the keyboard and gamepad selection. The host calls
/// <see cref="Layout"/> once per drawn frame (after the frame's step, so world labels follow the
/// camera of that frame), draws <see cref="Items"/> in order over the 3D view, and reports the
/// pointer in the same pixels. Pointer hits use the rectangles of the last layout: what the player saw.
/// </summary>
public sealed class UiSystem
{
    /// <summary>The <see cref="ReferenceHeight"/> of a new UI system.</summary>
    public const float DefaultReferenceHeight = 720f;

    private readonly Run run;
    private readonly UiDrawList screen = new();
    private readonly UiDrawList labels = new();
    private readonly UiDrawList overlay = new();
    private readonly List<UiDrawItem> items = [];
    private readonly List<UiControl> controls = [];
    private readonly List<UiWidget> hitTargets = [];
    private readonly List<UiWorldLabel> pendingLabels = [];
    private readonly List<UiRect> taken = [];
    private float scale = 1f;

    private UiSystem(Run run)
    {
        this.run = run;
        Focus = new UiFocus(this);
        // After the router in the frame, so a menu press acts in the frame it is made.
        run.Registry.GetOrCreate<Input.InputRouter>();
        run.Registry.GetOrCreate<UiInput>();
    }

    /// <summary>The run's UI, made on first use.</summary>
    public static UiSystem Of(Run run) => run.Registry.GetOrCreate(static r => new UiSystem(r));

    /// <summary>
    /// The screen height pixel offsets and font sizes are written for; on a taller screen they grow
    /// in proportion, so a layout looks the same at any resolution. 0 or less: offsets are plain pixels.
    /// </summary>
    public float ReferenceHeight { get; set; } = DefaultReferenceHeight;

    /// <summary>How the host's font measures text; an approximation until the host sets its own.</summary>
    public IUiTextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>The keyboard and gamepad selection.</summary>
    public UiFocus Focus { get; }

    /// <summary>The draw list of the last layout: world labels first, then widgets parent before child, in scene order.</summary>
    public IReadOnlyList<UiDrawItem> Items => items;

    /// <summary>Counts layouts; a widget was shown by the last one when it carries this number.</summary>
    public long LayoutNumber { get; private set; }

    /// <summary>The screen size of the last layout.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Multiplier of offsets and font sizes in the last layout.</summary>
    public float Scale => scale;

    /// <summary>The control under the pointer, or null.</summary>
    public UiControl? HoveredControl { get; private set; }

    /// <summary>The control the pointer pressed and has not let go, or null.</summary>
    public UiControl? PressedControl { get; private set; }

    /// <summary>Where the pointer was last reported.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The dropdown whose list is open, or null; it is drawn over everything and hit first.</summary>
    public UiDropdown? Expanded { get; internal set; }

    /// <summary>Items drawn after every widget (an open dropdown's list).</summary>
    internal UiDrawList Overlay => overlay;

    /// <summary>The controls the last layout showed, in draw order.</summary>
    public IReadOnlyList<UiControl> ShownControls => controls;

    /// <summary>Lays out every shown widget and world label for a screen of the size and returns the draw list.</summary>
    public IReadOnlyList<UiDrawItem> Layout(float width, float height)
    {
        LayoutNumber++;
        ScreenSize = new Vector2(width, height);
        scale = ScaleFor(ReferenceHeight, height);
        screen.Items.Clear();
        labels.Items.Clear();
        overlay.Items.Clear();
        controls.Clear();
        hitTargets.Clear();
        pendingLabels.Clear();
        taken.Clear();
        var whole = new UiRect(0f, 0f, width, height);
        ListView<SceneObject> objects = run.Scene.Objects;
        CameraView? camera = run.Registry.Get<CameraSystem>()?.Main;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].Transform.Parent is null)
            {
                Visit(objects[i], whole, camera);
            }
        }
        for (int i = 0; i < pendingLabels.Count && camera is not null; i++)
        {
            ShowLabel(pendingLabels[i], camera);
        }
        items.Clear();
        items.AddRange(labels.Items);
        items.AddRange(screen.Items);
        items.AddRange(overlay.Items);
        ForgetHidden();
        return items;
    }

    /// <summary>
    /// The <see cref="Scale"/> a layout of <paramref name="run"/>'s UI on a screen
    /// <paramref name="height"/> pixels high would use. Asking makes no UI system (making one adds
    /// frame systems, whose order is the run's), so a host may ask before the run's first frame.
    /// </summary>
    public static float ScaleOf(Run run, float height)
    {
        ArgumentNullException.ThrowIfNull(run);
        return ScaleFor(run.Registry.Get<UiSystem>()?.ReferenceHeight ?? DefaultReferenceHeight, height);
    }

    private static float ScaleFor(float referenceHeight, float height) => referenceHeight > 0f && height > 0f ? height / referenceHeight : 1f;

    /// <summary>The pointer moved: updates the hovered control and drags the pressed one.</summary>
    public void PointerMoved(Vector2 position)
    {
        PointerPosition = position;
        HoveredControl = ControlAt(position);
        PressedControl?.PointerDragged(position);
    }

    /// <summary>The pointer's button went down: presses (and selects) the control under it.</summary>
    public void PointerPressed(Vector2 position)
    {
        PointerMoved(position);
        if (Expanded is { } open && !ReferenceEquals(HoveredControl, open))
        {
            // A press anywhere else closes the open list, as the player expects, and does nothing more.
            open.Collapse();
            return;
        }
        if (HoveredControl is not { interactable: true } control)
        {
            return;
        }
        PressedControl = control;
        if (control.Navigable)
        {
            Focus.Select(control);
        }
        control.PointerDown(position);
    }

    /// <summary>The pointer's button came up: lets go of the pressed control (a button clicks when let go over it).</summary>
    public void PointerReleased(Vector2 position)
    {
        PointerMoved(position);
        if (PressedControl is not { } control)
        {
            return;
        }
        PressedControl = null;
        control.PointerUp(control.IsShown && control.HitTest(position));
    }

    private void Visit(SceneObject sceneObject, UiRect parentRect, CameraView? camera)
    {
        if (!sceneObject.OwnActive || !sceneObject.IsAlive)
        {
            return;
        }
        UiRect childRect = parentRect;
        bool first = true;
        bool childrenShown = true;
        ListView<Component> components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiWidget widget:
                    UiRect rect = widget.RectIn(parentRect, scale);
                    if (widget is UiText { autoSize: true } sized)
                    {
                        rect = sized.Fit(rect, scale, TextMeasurer);
                    }
                    bool shown = widget.IsShownHere;
                    if (first)
                    {
                        first = false;
                        childRect = rect;
                        childrenShown = shown;
                    }
                    if (shown)
                    {
                        Show(widget, rect);
                    }
                    break;
                case UiWorldLabel label when label.IsOperating && camera is not null:
                    // Placed once every widget is, so it can stand clear of them.
                    pendingLabels.Add(label);
                    break;
            }
        }
        if (!childrenShown)
        {
            return;
        }
        ListView<Transform> children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i].SceneObject, childRect, camera);
        }
    }

    private void Show(UiWidget widget, UiRect rect)
    {
        widget.ScreenRect = rect;
        widget.shownInLayout = LayoutNumber;
        widget.Draw(screen, rect, scale);
        if (TakesRoom(widget, rect))
        {
            taken.Add(rect);
        }
        if (widget is UiControl control)
        {
            controls.Add(control);
            hitTargets.Add(control);
        }
        else if (widget is UiPanel { color.A: > 0f } panel)
        {
            hitTargets.Add(panel);
        }
    }

    private void ShowLabel(UiWorldLabel label, CameraView camera)
    {
        string text = label.ShownText;
        if (string.IsNullOrEmpty(text) || !camera.WorldToScreen(label.WorldPoint, ScreenSize, out Vector2 point))
        {
            return;
        }
        float fontSize = label.fontSize * scale;
        Vector2 size = TextMeasurer.Measure(text, fontSize) + new Vector2(2f * label.padding * scale);
        UiRect rect = ClearOfTaken(InsideScreen(new UiRect(point.X - size.X * 0.5f, point.Y - size.Y * 0.5f, size.X, size.Y)));
        taken.Add(rect);
        label.ScreenRect = rect;
        label.shownInLayout = LayoutNumber;
        labels.Fill(label, rect, label.backgroundColor);
        labels.Text(label, rect, text, fontSize, label.color, UiTextAlignment.Center);
    }

    /// <summary>
    /// A label partly on screen is moved in from the screen's edges as far as it must to be read
    /// whole (a sign at the edge of the view showed "The Hollo"), so it never strays further from its
    /// point than half its own size; one wholly off the screen is left there.
    /// </summary>
    private UiRect InsideScreen(UiRect rect)
    {
        if (rect.Right <= 0f || rect.X >= ScreenSize.X || rect.Bottom <= 0f || rect.Y >= ScreenSize.Y)
        {
            return rect;
        }
        float x = Math.Clamp(rect.X, 0f, MathF.Max(0f, ScreenSize.X - rect.Width));
        float y = Math.Clamp(rect.Y, 0f, MathF.Max(0f, ScreenSize.Y - rect.Height));
        return new UiRect(x, y, rect.Width, rect.Height);
    }

    /// <summary>
    /// Words and boxes on screen that a world label must not cover (the objective, a message, the
    /// carried strip); a widget filling much of the screen (a dimmed backdrop, a fade) is a
    /// background, not a place.
    /// </summary>
    private bool TakesRoom(UiWidget widget, UiRect rect)
    {
        bool draws = widget switch
        {
            UiText text => !string.IsNullOrEmpty(text.ShownText),
            UiPanel panel => panel.color.A > 0f,
            UiImage image => image.color.A > 0f,
            _ => false,
        };
        return draws && rect.Width * rect.Height < ScreenSize.X * ScreenSize.Y * 0.25f;
    }

    /// <summary>
    /// Moves a label's box up or down, as little as it can and staying on screen, so that it covers
    /// none of the widgets and labels already placed (a sign's label and the prompt under it are
    /// then read one above the other); it stays where it is when no such place is found.
    /// </summary>
    private UiRect ClearOfTaken(UiRect rect)
    {
        float gap = 4f * scale;
        if (FirstTakenUnder(rect, gap) is null)
        {
            return rect;
        }
        UiRect best = rect;
        float shortest = float.PositiveInfinity;
        for (int i = 0; i < taken.Count; i++)
        {
            // Just below each placed box, or just above it: the only places worth trying.
            for (int side = 0; side < 2; side++)
            {
                float y = side == 0 ? taken[i].Bottom + gap : taken[i].Y - gap - rect.Height;
                UiRect moved = rect with { Y = y };
                float distance = MathF.Abs(y - rect.Y);
                if (distance < shortest && y >= 0f && moved.Bottom <= ScreenSize.Y && FirstTakenUnder(moved, gap) is null)
                {
                    (best, shortest) = (moved, distance);
                }
            }
        }
        return best;
    }

    private UiRect? FirstTakenUnder(UiRect rect, float gap)
    {
        for (int i = 0; i < taken.Count; i++)
        {
            UiRect other = taken[i];
            if (rect.X < other.Right + gap && other.X < rect.Right + gap && rect.Y < other.Bottom + gap && other.Y < rect.Bottom + gap)
            {
                return other;
            }
        }
        return null;
    }

    private void ForgetHidden()
    {
        if (PressedControl is { } pressed && !pressed.IsShown)
        {
            PressedControl = null;
            pressed.PointerUp(over: false);
        }
        if (HoveredControl is { } hovered && !hovered.IsShown)
        {
            HoveredControl = null;
        }
        if (Expanded is { } open && !open.IsShown)
        {
            open.Collapse();
        }
        Focus.Validate();
    }

    private UiControl? ControlAt(Vector2 position)
    {
        if (Expanded is { } open && open.IsShown && open.HitTest(position))
        {
            return open;
        }
        // Last drawn is on top, and a panel with a visible background covers whatever lies under it.
        for (int i = hitTargets.Count - 1; i >= 0; i--)
        {
            UiWidget target = hitTargets[i];
            if (target.IsVisible && target.ScreenRect.Contains(position))
            {
                return target as UiControl;
            }
        }
        return null;
    }
}
