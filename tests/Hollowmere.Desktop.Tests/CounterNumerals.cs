using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hollowmere.Desktop.Tests;

/// <summary>A numeral's shape: which pixels of its bounding box carry the text colour.</summary>
public sealed class NumeralShape
{
    private readonly bool[] ink;

    private NumeralShape(int width, int height, bool[] ink)
    {
        Width = width;
        Height = height;
        this.ink = ink;
    }

    public int Width { get; }

    public int Height { get; }

    public int InkCount => ink.Count(i => i);

    /// <summary>The pixels of <paramref name="color"/> inside the region, cut to their bounding box.</summary>
    public static NumeralShape Cut(PngImage image, (int X, int Y, int Width, int Height) region, int color)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = region.Y; y < region.Y + region.Height; y++)
        {
            for (int x = region.X; x < region.X + region.Width; x++)
            {
                if (image.ColorAt(x, y) == color)
                {
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                }
            }
        }
        if (right < 0)
        {
            return new NumeralShape(0, 0, []);
        }
        int w = right - left + 1, h = bottom - top + 1;
        var ink = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                ink[y * w + x] = image.ColorAt(left + x, top + y) == color;
            }
        }
        return new NumeralShape(w, h, ink);
    }

    /// <summary>
    /// 0 for the same shape, 1 for nothing in common: the pixels inked in only one of the two, as a
    /// share of those inked in either. Shapes of different sizes share nothing.
    /// </summary>
    public double DifferenceFrom(NumeralShape other)
    {
        if (Width != other.Width || Height != other.Height)
        {
            return 1.0;
        }
        int either = 0, onlyOne = 0;
        for (int i = 0; i < ink.Length; i++)
        {
            either += ink[i] || other.ink[i] ? 1 : 0;
            onlyOne += ink[i] != other.ink[i] ? 1 : 0;
        }
        return either == 0 ? 0.0 : (double)onlyOne / either;
    }
}

/// <summary>
/// Reads the digit the meadow's carrot counter shows by its shape, against the ten digits as the
/// game itself draws them in that same counter: a scene made of copies of the meadow's counter
/// object (panel, icon, font size, colour), each showing one digit. So the reading follows the
/// meadow's counter and the game's font wherever either goes.
/// </summary>
public sealed class CounterNumerals
{
    /// <summary>The scene of copies, written into the content folder by <see cref="WriteScene"/>.</summary>
    public const string SceneName = "CounterDigits";

    /// <summary>The counter's place in the meadow: its panel spans 20..160 by 20..76 from the top left.</summary>
    public static readonly (int X, int Y, int Width, int Height) MeadowRegion = (0, 0, 200, 100);

    private const int CellWidth = 200;
    private const int CellHeight = 100;

    // The same digits drawn a second time, in another order and shifted by odd amounts, so that a
    // reading of these is not a picture compared with itself.
    private static readonly int[] Shuffled = [7, 2, 9, 0, 4, 1, 8, 3, 6, 5];
    private const int ShiftX = 7;
    private const int ShiftY = 3;

    private readonly NumeralShape[] digits;

    private CounterNumerals(NumeralShape[] digits, int textColor)
    {
        this.digits = digits;
        TextColor = textColor;
    }

    /// <summary>The colour of the counter's numeral, as the meadow sets it.</summary>
    public int TextColor { get; }

    /// <summary>Where the second drawing of each digit is, for reading them back.</summary>
    public static IEnumerable<(int Digit, (int X, int Y, int Width, int Height) Region)> ShuffledCells() =>
        Shuffled.Select((digit, i) => (digit, Cell(i % 5, 2 + i / 5, ShiftX, ShiftY)));

    /// <summary>Writes the scene of counter copies into <paramref name="contentRoot"/>'s scenes, from its meadow.</summary>
    public static void WriteScene(string contentRoot)
    {
        JsonObject counter = MeadowCounter(contentRoot);
        var objects = new JsonArray();
        for (int digit = 0; digit < 10; digit++)
        {
            objects.Add(Copy(counter, digit, DigitCell(digit)));
        }
        foreach ((int digit, (int X, int Y, int Width, int Height) cell) in ShuffledCells())
        {
            objects.Add(Copy(counter, digit, cell));
        }
        File.WriteAllText(Path.Combine(contentRoot, "scenes", SceneName + ".json"), new JsonObject { ["objects"] = objects }.ToJsonString());
    }

    /// <summary>Cuts the ten digits out of a screenshot of the scene <see cref="WriteScene"/> wrote.</summary>
    public static CounterNumerals FromScreenshot(PngImage image, string contentRoot)
    {
        int textColor = ParseColor((string)CountText(MeadowCounter(contentRoot))["color"]!);
        NumeralShape[] digits = [.. Enumerable.Range(0, 10).Select(d => NumeralShape.Cut(image, DigitCell(d), textColor))];
        for (int d = 0; d < 10; d++)
        {
            Assert.True(digits[d].InkCount > 20, $"The digit {d} is hardly drawn ({digits[d].InkCount} pixels of its colour)");
        }
        return new CounterNumerals(digits, textColor);
    }

    /// <summary>The digit whose shape the region's numeral has, or null; <paramref name="detail"/> gives every digit's difference.</summary>
    public int? Read(PngImage image, (int X, int Y, int Width, int Height) region, out string detail)
    {
        NumeralShape shown = NumeralShape.Cut(image, region, TextColor);
        double[] differences = [.. digits.Select(shown.DifferenceFrom)];
        detail = $"a {shown.Width}x{shown.Height} numeral of {shown.InkCount} pixels; differences from 0..9: " +
            string.Join(", ", differences.Select(d => d.ToString("0.00", CultureInfo.InvariantCulture)));
        int best = Array.IndexOf(differences, differences.Min());
        // The same font at the same size leaves the same pixels; the small allowance is for
        // smoothing at glyph edges, far below how much any two digits differ.
        return shown.InkCount > 0 && differences[best] < 0.1 ? best : null;
    }

    private static (int X, int Y, int Width, int Height) DigitCell(int digit) => Cell(digit % 5, digit / 5, 0, 0);

    /// <summary>A counter's region moved to a column and row of the grid: the meadow's region is column 0, row 0.</summary>
    private static (int X, int Y, int Width, int Height) Cell(int column, int row, int shiftX, int shiftY) =>
        (MeadowRegion.X + CellWidth * column + shiftX, MeadowRegion.Y + CellHeight * row + shiftY, MeadowRegion.Width, MeadowRegion.Height);

    private static JsonObject MeadowCounter(string contentRoot)
    {
        string text = File.ReadAllText(Path.Combine(contentRoot, "scenes", "Meadow.json"));
        JsonNode meadow = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        return meadow["objects"]!.AsArray().Single(o => (string?)o!["name"] == "CarrotCounter")!.AsObject();
    }

    private static JsonObject Child(JsonObject parent, string name) =>
        parent["children"]!.AsArray().Single(c => (string?)c!["name"] == name)!.AsObject();

    private static JsonObject Component(JsonObject sceneObject, string type) =>
        sceneObject["components"]!.AsArray().Single(c => (string?)c!["type"] == type)!.AsObject();

    private static JsonObject CountText(JsonObject counter) => Component(Child(Child(counter, "CounterGraphic"), "Count"), "UiText");

    /// <summary>The counter object without its behaviour, shown, showing <paramref name="digit"/>, moved from the meadow's region to <paramref name="cell"/>.</summary>
    private static JsonObject Copy(JsonObject counter, int digit, (int X, int Y, int Width, int Height) cell)
    {
        var copy = (JsonObject)counter.DeepClone();
        copy["name"] = $"Counter{digit}";
        copy.Remove("tag");
        copy.Remove("components");
        JsonObject graphic = Child(copy, "CounterGraphic");
        graphic["active"] = true;
        JsonObject panel = Component(graphic, "UiPanel");
        foreach (string corner in new[] { "offsetMin", "offsetMax" })
        {
            JsonArray at = panel[corner]!.AsArray();
            panel[corner] = new JsonArray((float)at[0]! + cell.X - MeadowRegion.X, (float)at[1]! + cell.Y - MeadowRegion.Y);
        }
        CountText(copy)["text"] = digit.ToString(CultureInfo.InvariantCulture);
        return copy;
    }

    private static int ParseColor(string hex) => int.Parse(hex.AsSpan(1, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
