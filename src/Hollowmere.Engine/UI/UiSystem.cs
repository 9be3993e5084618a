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
    private readonly Run run;
    private readonly UiDrawList screen = new();
    private readonly UiDrawList labels = new();
    private readonly UiDrawList overlay = new();
    private readonly List<UiDrawItem> items = [];
    private readonly List<UiControl> controls = [];
    private readonly List<UiWidget> hitTargets = [];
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
    public float ReferenceHeight { get; set; } = 720f;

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
        scale = ReferenceHeight > 0f && height > 0f ? height / ReferenceHeight : 1f;
        screen.Items.Clear();
        labels.Items.Clear();
        overlay.Items.Clear();
        controls.Clear();
        hitTargets.Clear();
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
        items.Clear();
        items.AddRange(labels.Items);
        items.AddRange(screen.Items);
        items.AddRange(overlay.Items);
        ForgetHidden();
        return items;
    }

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
                    ShowLabel(label, camera);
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
        var rect = new UiRect(point.X - size.X * 0.5f, point.Y - size.Y * 0.5f, size.X, size.Y);
        label.ScreenRect = rect;
        label.shownInLayout = LayoutNumber;
        labels.Fill(label, rect, label.backgroundColor);
        labels.Text(label, rect, text, fontSize, label.color, UiTextAlignment.Center);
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
