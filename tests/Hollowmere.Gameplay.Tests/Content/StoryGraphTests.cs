using System.Collections.Immutable;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Travel;
using Hollowmere.Gameplay.World;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>
/// The story can always be finished: a model of what each shipped scene gives, asks and leads to,
/// read from the loaded scenes, walked over every order of visits (quitting to the title
/// included), must reach the last scene from every state the walk can reach.
/// </summary>
public sealed class StoryGraphTests
{
    private const string Title = "MainMenu";
    private const string NewGameScene = "Meadow";
    private const string LastScene = "Train";
    private const string Shovel = "shovel";
    private const int CarrotsForStew = 5;

    private static readonly string[] StoryScenes = [Title, "Meadow", "House", "Forest", "Station", LastScene];

    /// <summary>A way out of a scene: where it leads, what it asks, and whether it is a return to the title (which empties the item list and the carrot count).</summary>
    private sealed record Exit(string Target, ImmutableHashSet<string> Items, ImmutableHashSet<string> Quests, bool Quits);

    /// <summary>What a scene offers: items to take (each needing items already held), quests (item asked, name recorded), exits.</summary>
    private sealed record SceneModel(List<(string Item, string? Needs)> Items, int Carrots, List<(string Item, string Name)> Quests, List<Exit> Exits);

    /// <summary>Items held (with carrots dug, as the carrot count), quests recorded (kept for the run), and the scene.</summary>
    private sealed record State(string Scene, ImmutableSortedSet<string> Items, int Carrots, ImmutableSortedSet<string> Quests)
    {
        public string Key => $"{Scene}|{string.Join(",", Items)}|{Carrots}|{string.Join(",", Quests)}";
    }

    [Fact]
    public void Every_state_of_the_story_can_still_reach_the_last_scene()
    {
        Dictionary<string, SceneModel> models = StoryScenes.ToDictionary(s => s, Read);
        Assert.Contains(models[Title].Exits, e => e.Target == NewGameScene);

        var start = new State(Title, [], 0, []);
        var seen = new Dictionary<string, State> { [start.Key] = start };
        var next = new Dictionary<string, List<string>>();
        var queue = new Queue<State>([start]);
        while (queue.Count > 0)
        {
            State state = queue.Dequeue();
            var moves = Moves(state, models[state.Scene]).ToList();
            next[state.Key] = [.. moves.Select(m => m.Key)];
            foreach (State move in moves.Where(m => seen.TryAdd(m.Key, m)))
            {
                queue.Enqueue(move);
            }
        }

        // Walk back from every state in the last scene: whatever cannot get there is stuck.
        var finishing = new HashSet<string>(seen.Values.Where(s => s.Scene == LastScene).Select(s => s.Key));
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach ((string key, List<string> to) in next)
            {
                if (!finishing.Contains(key) && to.Any(finishing.Contains))
                {
                    finishing.Add(key);
                    grew = true;
                }
            }
        }
        string[] stuck = [.. seen.Keys.Where(k => !finishing.Contains(k)).Order(StringComparer.Ordinal)];
        Assert.True(stuck.Length == 0, $"{stuck.Length} of {seen.Count} states cannot finish, e.g. {string.Join("; ", stuck.Take(5))}");
        // The walk covers the scenes it should: every story scene is visited.
        Assert.Equal(StoryScenes.Order(StringComparer.Ordinal), seen.Values.Select(s => s.Scene).Distinct().Order(StringComparer.Ordinal));
    }

    private static IEnumerable<State> Moves(State state, SceneModel scene)
    {
        foreach ((string item, string? needs) in scene.Items)
        {
            if (!state.Items.Contains(item) && (needs is null || state.Items.Contains(needs)))
            {
                yield return state with { Items = state.Items.Add(item) };
            }
        }
        // Carrots: each dug one counts, the fifth makes the stew ingredients (dug spots are remembered by the item list).
        if (scene.Carrots > state.Carrots && state.Items.Contains(Shovel))
        {
            int carrots = state.Carrots + 1;
            yield return state with { Carrots = carrots, Items = carrots == CarrotsForStew ? state.Items.Add(Inventory.StewIngredients) : state.Items };
        }
        foreach ((string item, string name) in scene.Quests)
        {
            if (state.Items.Contains(item) && !state.Quests.Contains(name))
            {
                yield return state with { Items = state.Items.Remove(item), Quests = state.Quests.Add(name) };
            }
        }
        foreach (Exit exit in scene.Exits)
        {
            if (exit.Items.IsSubsetOf(state.Items) && exit.Quests.IsSubsetOf(state.Quests))
            {
                yield return exit.Quits ? new State(exit.Target, [], 0, state.Quests) : state with { Scene = exit.Target };
            }
        }
    }

    private static SceneModel Read(string sceneName)
    {
        using TestGame game = TestGame.Start().Load(sceneName);
        game.Frames(1);
        var all = new List<SceneObject>();
        foreach (SceneObject root in game.Run.Scene.Objects)
        {
            Walk(root, all);
        }
        List<T> Each<T>() where T : class => [.. all.SelectMany(o => o.Components.OfType<T>())];

        var spawned = new HashSet<SceneObject>(Each<ItemGiver>().Select(g => g.itemToSpawn).OfType<SceneObject>());
        var items = new List<(string, string?)>();
        foreach (InteractCollectable pickup in Each<InteractCollectable>())
        {
            if (pickup.SceneObject.ActiveInTree || spawned.Contains(pickup.SceneObject))
            {
                items.Add((pickup.collectableID, null));
            }
        }
        // Dug things: carrots (tagged so) count towards the stew, anything else is an item of its own; both need the shovel.
        var dug = Each<DiggableObject>().Select(d => d.item?.Get<HoleCollectable>()).OfType<HoleCollectable>().ToList();
        int carrots = dug.Count(h => h.SceneObject.HasTag(Shared.Tags.Carrot));
        items.AddRange(dug.Where(h => !h.SceneObject.HasTag(Shared.Tags.Carrot)).Select(h => (h.collectableID, (string?)Shovel)));
        var quests = Each<Quest>().Select(q => (q.questItemID, q.questName)).ToList();

        // Item gates (the growths): what lies beyond them, further north, needs their items.
        var gates = Each<TriggerEventOnInteract>().Where(t => t.requireSpecificItem).ToList();
        ImmutableHashSet<string> Beyond(SceneObject at) =>
            [.. gates.Where(g => at.Transform.Position.Z < g.SceneObject.Transform.Position.Z).Select(g => g.itemID)];
        var lineCheckers = Each<QuestLineChecker>();
        ImmutableHashSet<string> Unlocking(Door door) =>
            [.. lineCheckers.Where(c => c.questLineCompletionEvent.Describe().Any(d => d.Contains(door.SceneObject.Name, StringComparison.Ordinal) && d.Contains(nameof(Door.UnlockDoor), StringComparison.Ordinal)))
                .SelectMany(c => c.requiredQuests)];

        var exits = new List<Exit>();
        // A changer only places arrivals when its volume lies under the ground or its passage is
        // walked through a scene door of the same connection (its volume then sits where nobody walks).
        var doorPassages = Each<Door>().Where(d => d.sceneDoor).Select(d => d.connection).OfType<LevelConnection>().ToHashSet();
        foreach (LevelChanger changer in Each<LevelChanger>())
        {
            bool arrivalOnly = changer.SceneObject.Transform.Position.Y < 0 || (changer.connection is { } passage && doorPassages.Contains(passage));
            if (!arrivalOnly)
            {
                exits.Add(new Exit(changer.targetSceneName, Beyond(changer.SceneObject), [], false));
            }
        }
        foreach (Door door in Each<Door>().Where(d => d.sceneDoor))
        {
            ImmutableHashSet<string> needs = door.locked ? Unlocking(door) : [];
            Assert.True(!door.locked || !needs.IsEmpty, $"{sceneName}: the locked door {door.SceneObject.Name} is unlocked by no quest line");
            exits.Add(new Exit(door.sceneName, Beyond(door.SceneObject), needs, false));
        }
        exits.AddRange(Each<ChangeSceneOnInteract>().Select(c => new Exit(c.targetSceneName, Beyond(c.SceneObject), [], false)));
        exits.AddRange(Each<LightsOutTrain>().Select(l => new Exit(l.sceneName, [], [], false)));
        // The title's Play starts the game in its timer's scene (the item list is already empty there); every other scene's quit (pause panel, the ride's end) returns to the title.
        exits.AddRange(Each<ChangeSceneTimer>().Select(t => new Exit(t.targetSceneName, [], [], false)));
        if (sceneName != Title && Each<QuitGame>().Count > 0)
        {
            exits.Add(new Exit(Title, [], [], true));
        }
        return new SceneModel(items, carrots, quests, exits);
    }

    private static void Walk(SceneObject at, List<SceneObject> into)
    {
        into.Add(at);
        foreach (Engine.Scene.Transform child in at.Transform.Children)
        {
            Walk(child.SceneObject, into);
        }
    }
}
