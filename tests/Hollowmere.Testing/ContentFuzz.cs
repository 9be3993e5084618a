using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Runtime;
using Hollowmere.Gameplay.Shared;
using Hollowmere.Gameplay.Startup;

namespace Hollowmere.Testing;

/// <summary>What became of one mutant.</summary>
public enum FuzzOutcome
{
    /// <summary>The load stopped with a content error naming the file (and line).</summary>
    LocatedError,

    /// <summary>The scene loaded and ran its frames without an exception.</summary>
    Ran,

    /// <summary>The load threw something other than a located content error.</summary>
    CrashedAtLoad,

    /// <summary>A component or system threw while the scene ran.</summary>
    ThrewWhileRunning,

    /// <summary>A frame itself threw (an engine fault).</summary>
    CrashedWhileRunning,
}

/// <summary>One mutant's outcome, with what was changed and what happened, for a failure message.</summary>
public sealed record FuzzResult(int Index, string File, string Mutation, FuzzOutcome Outcome, string Detail);

/// <summary>
/// A seeded mutation fuzz over every shipped content folder: each mutant is one content file
/// with one to three small edits (a number, a text or a value replaced, a token dropped or copied,
/// the file cut short...), loaded in a fresh run and, when it loads, run for a number of frames.
/// The only acceptable outcomes are a located error and a clean run.
/// </summary>
public static partial class ContentFuzz
{
    private static readonly string[] Numbers = ["0", "-1", "1000", "50000", "0.001", "-50000", "1e39", "-1e39", "1e400", "1e30", "2147483647", "-2147483648", "1.5", "1e-45", "99999999999", "1e6", "-0", "NaN"];
    private static readonly string[] Texts = ["\"\"", "\"\\uD800\"", "\"\\uDFFFx\"", "\"../x\"", "\"a/b\"", "\".\"", "\"Player\"", "\"Inventory\"", "\"#zzzzzz\"", "\"Sphere\"", "\"sounds/none\""];
    // Every component a scene may name, to add to an object or put in another's place.
    private static readonly Lazy<string[]> ComponentTypes = new(() => [.. Hollowmere.Engine.SceneFiles.ComponentCatalog.For([GameplayComponents.Assembly]).Names]);

    private static readonly string[] Keys = ["Keyboard/W", "Keyboard/A", "Keyboard/S", "Keyboard/D", "Keyboard/E", "Keyboard/E", "Keyboard/LeftShift", "Keyboard/Escape"];
    private static readonly string[] Values = ["null", "true", "false", "[]", "{}", "0", "\"x\"", "[null]", "[[1, 2, 3]]", "{\"a\": 1}"];

    /// <summary>
    /// Every file the game reads from every folder of the content folder (scenes, templates,
    /// models, animations, materials, transitions, connections, bindings, input scripts), relative
    /// to it; a folder added later is covered without a word here.
    /// </summary>
    public static IReadOnlyList<string> Targets(string contentRoot) =>
        [.. Directory.EnumerateDirectories(contentRoot)
            .SelectMany(folder => Directory.EnumerateFiles(folder)
                .Where(path => path.EndsWith(".json", StringComparison.Ordinal) || path.EndsWith(".input", StringComparison.Ordinal))
                .Select(path => $"{Path.GetFileName(folder)}/{Path.GetFileName(path)}"))
            .Order(StringComparer.Ordinal)];

    /// <summary>
    /// Runs <paramref name="count"/> mutants from <paramref name="seed"/> (the same seed gives the
    /// same mutants), spread over the machine's cores, each in its own copy of the content folder.
    /// With <paramref name="playScript"/>, a mutant without an input script of its own plays the
    /// first shipped one (the meadow's dig), so longer runs reach pickups and dig spots.
    /// </summary>
    public static IReadOnlyList<FuzzResult> Run(int count, int seed, int frames = 120, string? contentRoot = null, bool playScript = false, Action<string>? slow = null)
    {
        string shipped = contentRoot ?? ContentLocator.Find();
        IReadOnlyList<string> targets = Targets(shipped);
        var results = new FuzzResult[count];
        int workers = Math.Max(1, Math.Min(Environment.ProcessorCount, count));
        int next = -1;
        // Which mutant each worker is on and since when, so one that takes far too long can be named while it runs.
        var running = new (int Index, long Since)[workers];
        var threads = new List<Thread>();
        for (int w = 0; w < workers; w++)
        {
            int slot = w;
            running[slot] = (-1, 0);
            var thread = new Thread(() =>
            {
                using var worker = new Worker(shipped, playScript);
                int index;
                while ((index = Interlocked.Increment(ref next)) < count)
                {
                    running[slot] = (index, Stopwatch.GetTimestamp());
                    try
                    {
                        results[index] = worker.RunOne(index, seed, targets[index % targets.Count], frames);
                    }
                    catch (Exception harness)
                    {
                        results[index] = new FuzzResult(index, targets[index % targets.Count], "(harness)", FuzzOutcome.CrashedAtLoad, harness.ToString());
                    }
                    running[slot] = (-1, 0);
                }
            }, 64 * 1024 * 1024);
            threads.Add(thread);
            thread.Start();
        }
        var reported = new HashSet<int>();
        foreach (Thread thread in threads)
        {
            while (!thread.Join(TimeSpan.FromSeconds(1)))
            {
                ReportSlow(running, reported, seed, targets, slow);
            }
        }
        return results;
    }

    private static void ReportSlow((int Index, long Since)[] running, HashSet<int> reported, int seed, IReadOnlyList<string> targets, Action<string>? slow)
    {
        if (slow is null)
        {
            return;
        }
        foreach ((int index, long since) in running.ToArray())
        {
            if (index >= 0 && Stopwatch.GetElapsedTime(since) > TimeSpan.FromSeconds(10) && reported.Add(index))
            {
                string target = targets[index % targets.Count];
                Mutate(File.ReadAllText(Path.Combine(ContentLocator.Find(), target)), MutantRandom(seed, index), out string mutation);
                slow($"#{index} {target} [{mutation}] has run for over 10 s");
            }
        }
    }

    /// <summary>The text of one mutant: one to three edits of <paramref name="text"/>, chosen by <paramref name="random"/>.</summary>
    public static string Mutate(string text, Random random, out string description)
    {
        var done = new List<string>();
        // Mostly one edit, so that many mutants still load and the frames get to run them.
        int edits = random.Next(10) switch { < 6 => 1, < 9 => 2, _ => 3 };
        for (int e = 0; e < edits; e++)
        {
            text = MutateOnce(text, random, out string what);
            done.Add(what);
        }
        description = string.Join("; ", done);
        return text;
    }

    private static string MutateOnce(string text, Random random, out string what)
    {
        List<Match> tokens = [.. Token().Matches(text).Cast<Match>()];
        if (tokens.Count == 0)
        {
            what = "empty";
            return text;
        }
        Match token = tokens[random.Next(tokens.Count)];
        string Replace(string by) => string.Concat(text.AsSpan(0, token.Index), by, text.AsSpan(token.Index + token.Length));
        // Number and value edits are the likeliest to load and then misbehave, so they come most often.
        int pick = random.Next(22);
        int kind = pick switch { < 6 => 0, < 8 => 1, < 11 => 2, < 20 => pick - 8, _ => 12 };
        switch (kind)
        {
            case 0:
                Match number = PickOf(tokens, random, t => char.IsDigit(t.Value[^1])) ?? token;
                string n = Numbers[random.Next(Numbers.Length)];
                what = $"number {Shorten(number.Value)} -> {n}";
                return string.Concat(text.AsSpan(0, number.Index), n, text.AsSpan(number.Index + number.Length));
            case 1:
                Match str = PickOf(tokens, random, t => t.Value[0] == '"') ?? token;
                string s = random.Next(8) == 0 ? $"\"{new string('n', random.Next(2) == 0 ? 300 : 100_000)}\"" : Texts[random.Next(Texts.Length)];
                what = $"text {Shorten(str.Value)} -> {Shorten(s)}";
                return string.Concat(text.AsSpan(0, str.Index), s, text.AsSpan(str.Index + str.Length));
            case 2:
                string v = Values[random.Next(Values.Length)];
                what = $"{Shorten(token.Value)} -> {v}";
                return Replace(v);
            case 3:
                what = $"dropped {Shorten(token.Value)}";
                return Replace("");
            case 4:
                what = $"doubled {Shorten(token.Value)}";
                return Replace(token.Value + token.Value);
            case 5:
                Match other = tokens[random.Next(tokens.Count)];
                what = $"{Shorten(token.Value)} -> {Shorten(other.Value)}";
                return Replace(other.Value);
            case 6:
                int cut = random.Next(text.Length);
                what = $"cut at {cut}";
                return text[..cut];
            case 7:
                int start = random.Next(text.Length);
                int length = Math.Min(text.Length - start, 1 + random.Next(40));
                what = $"removed {length} characters at {start}";
                return text.Remove(start, length);
            case 8:
                string[] lines = text.Split('\n');
                int from = random.Next(lines.Length), to = random.Next(lines.Length);
                what = $"line {from + 1} copied before line {to + 1}";
                return string.Join('\n', lines.Take(to).Append(lines[from]).Concat(lines.Skip(to)));
            case 9:
                string deep = string.Concat(Enumerable.Repeat("[", 20 + random.Next(200))) + string.Concat(Enumerable.Repeat("]", 20 + random.Next(200)));
                what = $"{Shorten(token.Value)} -> nested lists";
                return Replace(deep);
            case 10:
                char garbage = "\u0000\u0001\u007f\ufeff\u00e9\ud800\"\\,:{}[]"[random.Next(14)];
                int at = random.Next(text.Length + 1);
                what = $"inserted U+{(int)garbage:X4} at {at}";
                return text.Insert(at, garbage.ToString());
            case 12:
                // A component where the file never had one: does it cope with the object it lands on?
                string type = ComponentTypes.Value[random.Next(ComponentTypes.Value.Length)];
                int list = text.IndexOf("\"components\": [", random.Next(text.Length), StringComparison.Ordinal);
                if (list < 0)
                {
                    list = text.IndexOf("\"components\": [", StringComparison.Ordinal);
                }
                if (list < 0)
                {
                    what = $"no components list for {type}";
                    return text;
                }
                int after = list + "\"components\": [".Length;
                what = $"added a {type} component";
                return text.Insert(after, $" {{ \"type\": \"{type}\" }},");
            default:
                Match key = PickOf(tokens, random, t => t.Value[0] == '"') ?? token;
                Match sameKind = PickOf(tokens, random, t => t.Value[0] == '"') ?? token;
                what = $"text {Shorten(key.Value)} -> {Shorten(sameKind.Value)}";
                return string.Concat(text.AsSpan(0, key.Index), sameKind.Value, text.AsSpan(key.Index + key.Length));
        }
    }

    // HashCode and string hashes change from process to process; the same seed must give the same mutants on every run.
    private static Random MutantRandom(int seed, int index) => new(unchecked((seed * 1_000_003) ^ (index * 7_919) ^ 0x5bd1e995));

    private static Match? PickOf(List<Match> tokens, Random random, Func<Match, bool> kind)
    {
        var fitting = tokens.Where(kind).ToList();
        return fitting.Count == 0 ? null : fitting[random.Next(fitting.Count)];
    }

    private static string Shorten(string text) => text.Length <= 30 ? text : text[..30] + "...";

    // Strings, numbers, literals and punctuation: enough to make edits that keep most of a file's shape.
    [GeneratedRegex(@"""(?:[^""\\\n]|\\.)*""|-?\d+(?:\.\d+)?(?:[eE][-+]?\d+)?|true|false|null|[{}\[\],:]")]
    private static partial Regex Token();

    /// <summary>One thread's private content folder and settings folder.</summary>
    private sealed class Worker : IDisposable
    {
        private readonly string root = Directory.CreateTempSubdirectory("hollowmere-fuzz").FullName;
        private readonly string content;
        private readonly string settings;
        private readonly Dictionary<string, string> scenesUsing = [];
        private readonly bool playScript;

        public Worker(string shipped, bool playScript)
        {
            this.playScript = playScript;
            content = Path.Combine(root, "content");
            settings = Path.Combine(root, "settings");
            ContentCopy.Copy(shipped, content);
        }

        public FuzzResult RunOne(int index, int seed, string target, int frames)
        {
            var random = MutantRandom(seed, index);
            string path = Path.Combine(content, target);
            string original = File.ReadAllText(path);
            string mutant = Mutate(original, random, out string mutation);
            // Lenient, so that a raw lone surrogate becomes the replacement character as an editor would save it.
            File.WriteAllText(path, mutant, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false));
            try
            {
                string? script = target.StartsWith("scripts/", StringComparison.Ordinal) ? path
                    : playScript ? Directory.EnumerateFiles(Path.Combine(content, "scripts"), "*.input").Order(StringComparer.Ordinal).FirstOrDefault()
                    : null;
                (FuzzOutcome outcome, string detail) = Play(SceneFor(target), script, frames);
                return new FuzzResult(index, target, mutation, outcome, detail);
            }
            finally
            {
                File.WriteAllText(path, original);
                if (Directory.Exists(settings))
                {
                    Directory.Delete(settings, recursive: true);
                }
            }
        }

        /// <summary>
        /// A scene file is loaded itself; a template through the first scene that uses it; an asset
        /// (a model, a material, a transition, a connection) through the first scene that names it;
        /// animations, bindings, input scripts and anything no scene names through the meadow,
        /// which uses them all. Every asset file is read before any scene, whichever it is.
        /// </summary>
        private string SceneFor(string target)
        {
            string name = Path.GetFileNameWithoutExtension(target);
            if (target.StartsWith("scenes/", StringComparison.Ordinal))
            {
                return name;
            }
            if (!scenesUsing.TryGetValue(target, out string? scene))
            {
                bool template = target.StartsWith("templates/", StringComparison.Ordinal);
                string named = template ? $"\"template\": \"{name}\"" : $"\"{Path.GetDirectoryName(target)}/{name}\"";
                scene = Directory.EnumerateFiles(Path.Combine(content, "scenes"), "*.json").Order(StringComparer.Ordinal)
                    .Where(f => File.ReadAllText(f).Contains(named, StringComparison.Ordinal))
                    .Select(Path.GetFileNameWithoutExtension).FirstOrDefault() ?? (template ? WriteHostScene(name) : "Meadow");
                scenesUsing[target] = scene!;
            }
            return scene;
        }

        private string WriteHostScene(string template)
        {
            string scene = $"FuzzHost_{template}";
            File.WriteAllText(Path.Combine(content, "scenes", scene + ".json"),
                $$"""{ "objects": [ { "name": "Inventory", "components": [ { "type": "Inventory" } ] }, { "template": "{{template}}" } ] }""");
            return scene;
        }

        private (FuzzOutcome, string) Play(string scene, string? script, int frames)
        {
            using var run = new Run(new RunOptions
            {
                ContentRoot = content,
                Seed = 1,
                SettingsFolder = settings,
                ComponentAssemblies = [GameplayComponents.Assembly],
            });
            try
            {
                // As the launcher does: assets, bindings and the input script before the scene.
                GameContent.Prepare(run);
                run.Registry.GetOrCreate<InputRouter>().UseBindings(InputBindings.LoadOrEmpty(content, run.Log));
                if (script is not null)
                {
                    run.Registry.GetOrCreate<InputRouter>().Play(InputScript.Load(script));
                }
                run.LoadScene(scene);
            }
            catch (ContentFileException located) when (located.File.Length > 0 && located.Message.StartsWith(located.File, StringComparison.Ordinal))
            {
                return (FuzzOutcome.LocatedError, located.Message);
            }
            catch (Exception other)
            {
                return (FuzzOutcome.CrashedAtLoad, other.ToString());
            }
            try
            {
                // Seeded play: walking, looking, using and pausing reach what a mutant changed. A
                // script plays alone, so that it does what it was written to do.
                var player = new Random(unchecked(scene.Length * 7919 + scene[0] * 31 + frames));
                InputRouter input = run.Registry.GetOrCreate<InputRouter>();
                for (int i = 0; i < frames; i++)
                {
                    if (script is null && player.Next(8) == 0)
                    {
                        input.SetKey(Keys[player.Next(Keys.Length)], player.Next(2) == 0);
                    }
                    if (script is null)
                    {
                        input.AddMouseDelta(new System.Numerics.Vector2(player.Next(-20, 21), player.Next(-5, 6)));
                    }
                    run.Step(1.0 / 60.0);
                }
            }
            catch (Exception crash)
            {
                return (FuzzOutcome.CrashedWhileRunning, crash.ToString());
            }
            return run.Exceptions.Count == 0
                ? (FuzzOutcome.Ran, "")
                : (FuzzOutcome.ThrewWhileRunning, string.Join(Environment.NewLine, run.Exceptions.Take(3)));
        }

        public void Dispose() => Directory.Delete(root, recursive: true);
    }

    /// <summary>Counts by outcome, in the enumeration's order: "LocatedError 812, Ran 1188, ...".</summary>
    public static string Summarise(IReadOnlyList<FuzzResult> results) =>
        string.Join(", ", Enum.GetValues<FuzzOutcome>().Select(o => $"{o} {results.Count(r => r.Outcome == o)}"));

    /// <summary>The first few failures, each with its file, edits and what happened.</summary>
    public static string DescribeFailures(IReadOnlyList<FuzzResult> results, int max = 5)
    {
        var text = new StringBuilder();
        foreach (FuzzResult failure in results.Where(r => r.Outcome is not (FuzzOutcome.LocatedError or FuzzOutcome.Ran)).Take(max))
        {
            text.AppendLine(Describe(failure));
        }
        return text.ToString();
    }

    /// <summary>One mutant on one line: its file, edits and what happened, control characters escaped (a mutant may hold any).</summary>
    public static string Describe(FuzzResult result) =>
        ControlCharacters.Escape($"#{result.Index} {result.File} [{result.Mutation}] {result.Outcome}: {result.Detail.Split('\n')[0]}");

    /// <summary>A run and the time it took, for the bench's report.</summary>
    public static (IReadOnlyList<FuzzResult> Results, TimeSpan Elapsed) Timed(int count, int seed, int frames = 120, bool playScript = false, Action<string>? slow = null)
    {
        var clock = Stopwatch.StartNew();
        IReadOnlyList<FuzzResult> results = Run(count, seed, frames, playScript: playScript, slow: slow);
        return (results, clock.Elapsed);
    }
}
