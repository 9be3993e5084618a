using System.Numerics;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Mathematics;

namespace Hollowmere.Engine.UI;

/// <summary>
/// A choice among text options. Collapsed it shows the chosen option; a click (or confirm) opens
/// the list below it, drawn over every other widget, where a click, or up and down then confirm,
/// chooses. Left and right step through the options without opening it. <see cref="value"/> is
/// the index of the chosen option; every change made through <see cref="SetValue"/> (and so by the
/// player) raises <see cref="valueChanged"/> and runs <see cref="changed"/> once.
/// </summary>
public sealed class UiDropdown : UiControl
{
    /// <summary>The options, in order.</summary>
    public List<string> options = [];

    /// <summary>Index of the chosen option; kept within the options once the dropdown is created.</summary>
    public int value;

    /// <summary>Text height in pixels at the reference screen height.</summary>
    public float fontSize = 22f;

    /// <summary>Text colour.</summary>
    public Color textColor = Color.White;

    /// <summary>Background of the open list; opaque, so nothing under the list shows through its options.</summary>
    public Color listColor = new(0.1f, 0.11f, 0.14f);

    /// <summary>Most options the open list shows at once; it scrolls to keep the highlighted one in view.</summary>
    public int visibleOptions = 6;

    /// <summary>Runs on each change of <see cref="value"/>.</summary>
    public EventHook changed = new();

    private int scroll;
    private Vector2 lastPointer;

    /// <summary>Raised with the new index on each change.</summary>
    public event Action<int>? valueChanged;

    /// <summary>True while the list of options is open.</summary>
    public bool IsExpanded { get; private set; }

    /// <summary>The option the open list marks (under the pointer, or moved to with up and down).</summary>
    public int Highlighted { get; private set; }

    /// <summary>The chosen option's text; empty without options.</summary>
    public string CaptionText => value >= 0 && value < options.Count ? options[value] : "";

    /// <summary>Chooses an option by index (kept within the options) and notifies when that changed it.</summary>
    [HookEntryPoint]
    public void SetValue(int index)
    {
        int settled = Settle(index);
        if (settled == value)
        {
            return;
        }
        value = settled;
        valueChanged?.Invoke(settled);
        changed.Invoke();
    }

    /// <summary>Chooses an option without telling anyone.</summary>
    public void SetValueSilently(int index) => value = Settle(index);

    /// <summary>Appends options after those already there; the chosen index is unchanged.</summary>
    public void AddOptions(IEnumerable<string> labels) => options.AddRange(labels);

    /// <summary>Removes every option.</summary>
    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        Collapse();
    }

    /// <summary>Closes the list without choosing.</summary>
    public void Collapse()
    {
        IsExpanded = false;
        if (Ui.Expanded == this)
        {
            Ui.Expanded = null;
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated() => value = Settle(value);

    /// <inheritdoc/>
    protected override void OnDisabled() => Collapse();

    internal override void Submit()
    {
        if (!interactable)
        {
            return;
        }
        if (IsExpanded)
        {
            Collapse();
            SetValue(Highlighted);
        }
        else if (options.Count > 0)
        {
            Expand();
        }
    }

    internal override bool Steer(UiDirection direction)
    {
        if (IsExpanded)
        {
            if (direction is UiDirection.Up or UiDirection.Down)
            {
                Highlighted = Math.Clamp(Highlighted + (direction == UiDirection.Down ? 1 : -1), 0, Math.Max(options.Count - 1, 0));
            }
            return true;
        }
        if (direction is UiDirection.Left or UiDirection.Right)
        {
            if (interactable)
            {
                SetValue(value + (direction == UiDirection.Right ? 1 : -1));
            }
            return true;
        }
        return false;
    }

    internal override bool HitTest(Vector2 position) => ScreenRect.Contains(position) || (IsExpanded && ListRect().Contains(position));

    internal override void PointerDown(Vector2 position)
    {
        lastPointer = position;
        if (IsExpanded && OptionAt(position) is int option)
        {
            Highlighted = option;
        }
    }

    internal override void PointerDragged(Vector2 position)
    {
        lastPointer = position;
        if (IsExpanded && OptionAt(position) is int option)
        {
            Highlighted = option;
        }
    }

    internal override void PointerUp(bool over)
    {
        if (!over || !interactable)
        {
            return;
        }
        if (IsExpanded && OptionAt(lastPointer) is int option)
        {
            Collapse();
            SetValue(option);
        }
        else if (IsExpanded)
        {
            Collapse();
        }
        else if (options.Count > 0)
        {
            Expand();
        }
    }

    internal override void Draw(UiDrawList list, UiRect rect, float scale)
    {
        list.Fill(this, rect, StateColor);
        FrameIfSelected(list, rect, scale);
        float pad = rect.Height * 0.3f;
        list.Text(this, new UiRect(rect.X + pad, rect.Y, MathF.Max(0f, rect.Width - 3f * pad), rect.Height), CaptionText, fontSize * scale, textColor, UiTextAlignment.Left);
        list.Text(this, new UiRect(rect.Right - 2.5f * pad, rect.Y, 2f * pad, rect.Height), IsExpanded ? "^" : "v", fontSize * scale, textColor, UiTextAlignment.Center);
        if (!IsExpanded)
        {
            return;
        }
        UiDrawList overlay = Ui.Overlay;
        UiRect area = ListRect();
        overlay.Fill(this, area, listColor);
        int shown = ShownCount;
        for (int row = 0; row < shown; row++)
        {
            int option = scroll + row;
            var line = new UiRect(area.X, area.Y + row * rect.Height, area.Width, rect.Height);
            if (option == Highlighted)
            {
                overlay.Fill(this, line, highlightColor);
            }
            overlay.Text(this, new UiRect(line.X + pad, line.Y, MathF.Max(0f, line.Width - 2f * pad), line.Height), options[option], fontSize * scale, textColor, UiTextAlignment.Left);
        }
    }

    private int ShownCount => Math.Min(options.Count, Math.Max(visibleOptions, 1));

    private void Expand()
    {
        Ui.Expanded?.Collapse();
        IsExpanded = true;
        Ui.Expanded = this;
        Highlighted = Math.Clamp(value, 0, options.Count - 1);
    }

    private UiRect ListRect()
    {
        UiRect rect = ScreenRect;
        int shown = ShownCount;
        scroll = Math.Clamp(scroll, Math.Max(Highlighted - shown + 1, 0), Math.Min(Highlighted, Math.Max(options.Count - shown, 0)));
        return new UiRect(rect.X, rect.Bottom, rect.Width, rect.Height * shown);
    }

    private int? OptionAt(Vector2 position)
    {
        UiRect area = ListRect();
        if (!area.Contains(position) || ScreenRect.Height <= 0f)
        {
            return null;
        }
        int option = scroll + (int)((position.Y - area.Y) / ScreenRect.Height);
        return option >= 0 && option < options.Count ? option : null;
    }

    private int Settle(int index) => options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
}
