/*
 * Checks that the JSON models shipped in the content folder load, animate and look right, and that
 * faulty model text is refused with a precise message. The animation and face tests run a real
 * game: models are registered in its asset library, a small scene naming one is loaded, frames are
 * stepped, and the renderer's part matrices are read back. Registration has to come before the
 * scene, and at least one frame before the matrices are read. The parsing tests need no game and
 * hand text straight to the reader. Each test builds its own library or game, so nothing mutable
 * is shared between them.
 */
using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Animation;

public sealed class ModelFileTests
{
    /// <summary>
    /// Clip names the Player model must offer; the loading test looks up each one there and does
    /// not ask the same of other characters.
    /// </summary>
    private static readonly string[] HumanStates = ["Idle", "Walk", "Run", "OpenDoor", "ShovelDig", "Attack", "AxeAttack", "Die"];

    [Fact]
    public void Every_model_file_in_content_loads()
    {
        string content = ContentLocator.Find();
        var assets = new AssetLibrary();

        int count = ModelFiles.RegisterAll(assets, content);

        // GetFiles with this pattern looks only at the top level of the models folder, so the
        // registered count has to match the files lying directly in it.
        Assert.Equal(Directory.GetFiles(Path.Combine(content, "models"), "*.json").Length, count);
        Assert.All(assets.NamesOf(typeof(Model)), name => Assert.NotEmpty(assets.Find<Model>(name)!.Parts));
        Model player = assets.Find<Model>("models/Player")!;
        Assert.All(HumanStates, state => Assert.NotNull(player.FindClip(state)));
        Model door = assets.Find<Model>("models/Door")!;
        Assert.NotNull(door.FindClip("Closed"));
        Assert.NotNull(door.FindClip("DoorOpen"));
    }

    [Theory]
    [InlineData("Idle", "LeftArm")]
    [InlineData("Walk", "LeftLeg")]
    [InlineData("Walk", "RightHand")]
    [InlineData("Run", "RightLeg")]
    [InlineData("OpenDoor", "RightHand")]
    [InlineData("ShovelDig", "Head")]
    [InlineData("Attack", "RightHand")]
    [InlineData("AxeAttack", "LeftHand")]
    [InlineData("Die", "Head")]
    public void Each_player_clip_visibly_moves_its_limbs(string state, string part)
    {
        using TestGame game = PlayerGame(out Animator animator, out ModelRenderer renderer);
        int index = renderer.model!.FindPart(part);
        game.Frames(1);
        // The reference position comes from the default Idle state after one frame, so distances
        // are measured from there and not from an unanimated pose.
        Vector3 rest = renderer.PartMatrices[index].Translation;

        animator.CrossFade(state, 0f);
        // The largest distance over the run is kept, not the last one, because a limb that swings
        // out and comes back could end close to where it began.
        float furthest = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            game.Frames(1);
            furthest = MathF.Max(furthest, Vector3.Distance(rest, renderer.PartMatrices[index].Translation));
        }

        // Idle only breathes; everything else moves a limb by a good part of its length.
        Assert.True(furthest > (state == "Idle" ? 0.01f : 0.15f), $"{part} moved only {furthest:F3} m in {state}");
    }

    [Fact]
    public void Die_ends_lying_on_the_ground()
    {
        using TestGame game = PlayerGame(out Animator animator, out ModelRenderer renderer);
        animator.CrossFade("Die", 0.1f);
        game.Advance(2.0);

        for (int i = 0; i < renderer.PartMatrices.Length; i++)
        {
            // Translation is the centre of the part, so the limit of 0.5 m applies to centres and
            // a thick part may reach higher.
            float height = renderer.PartMatrices[i].Translation.Y;
            Assert.True(height is >= 0f and <= 0.5f, $"{renderer.model!.Parts[i].Name} at {height}");
        }
    }

    [Theory]
    [InlineData("models/Player")]
    [InlineData("models/Cook")]
    [InlineData("models/Villager")]
    [InlineData("models/Wanderer")]
    public void Every_character_looks_out_of_the_front_of_its_head(string model)
    {
        using TestGame game = TestGame.Start();
        ModelFiles.RegisterAll(game.Run.Assets, game.Run.Options.ContentRoot!);
        // With the doubled dollar sign, single braces are literal JSON and only {{model}} is
        // filled in. The body has no Animator, so the face is checked in the pose the model file
        // gives it.
        game.LoadText($$"""{ "objects": [ { "name": "Body", "components": [ { "type": "ModelRenderer", "model": "{{model}}" } ] } ] }""");
        game.Frames(1);
        ModelRenderer renderer = game.Get<ModelRenderer>("Body");
        IReadOnlyList<ModelPart> parts = renderer.model!.Parts;
        int head = renderer.model.FindPart("Head");

        foreach (string eye in new[] { "LeftEye", "RightEye" })
        {
            int index = renderer.model.FindPart(eye);
            Assert.True(index >= 0, $"{model} has no {eye}");
            Assert.Equal(head, parts[index].Parent);
            // Starts 1 mm outside the eye's front face: an eye 0.04 deep gives a point 0.021 in
            // front of its centre. The offset runs along world Z, which relies on the body and eye
            // standing unrotated.
            Vector3 front = renderer.PartMatrices[index].Translation - Vector3.UnitZ * (0.5f * parts[index].Size.Z + 0.001f);
            // Seen from in front (the models face −Z), no other part covers the eye: a hood or a hat
            // brim that swallows it leaves the face blank.
            for (float ahead = 0f; ahead <= 0.5f; ahead += 0.01f)
            {
                Vector3 point = front - Vector3.UnitZ * ahead;
                for (int other = 0; other < parts.Count; other++)
                {
                    // The eye itself is skipped; every other part, the head included, must leave
                    // the line ahead of the eye's centre free.
                    Assert.False(other != index && InsideBox(point, renderer.PartMatrices[other], parts[other].Size),
                        $"{model}: {parts[other].Name} covers the {eye} {ahead:F2} m in front of it");
                }
            }
        }
    }

    private static bool InsideBox(Vector3 point, in Matrix4x4 placement, Vector3 size)
    {
        // The inverse placement carries the point into the part's own frame, where the box is
        // centred on the origin. Taking absolute values then lets one comparison per axis cover
        // both sides: with a width of 0.2, a local X of -0.05 becomes 0.05 and passes the 0.1
        // limit, while exactly 0.1 counts as outside. The part's shape is not consulted, so a
        // sphere is treated as its full box.
        Matrix4x4.Invert(placement, out Matrix4x4 toLocal);
        Vector3 local = Vector3.Abs(Vector3.Transform(point, toLocal));
        return local.X < 0.5f * size.X && local.Y < 0.5f * size.Y && local.Z < 0.5f * size.Z;
    }

    /// <summary>
    /// Starts a game holding one animated Player. The caller owns the returned game and must
    /// dispose it; the animator and renderer belong to that game.
    /// </summary>
    private static TestGame PlayerGame(out Animator animator, out ModelRenderer renderer)
    {
        TestGame game = TestGame.Start();
        ModelFiles.RegisterAll(game.Run.Assets, game.Run.Options.ContentRoot!);
        game.LoadText("""
            { "objects": [ { "name": "Player", "components": [
              { "type": "ModelRenderer", "model": "models/Player" }, { "type": "Animator", "defaultState": "Idle" } ] } ] }
            """);
        animator = game.Get<Animator>("Player");
        renderer = game.Get<ModelRenderer>("Player");
        return game;
    }

    public static TheoryData<string, int, string> BrokenFiles => new()
    {
        { "{ \"parts\": [ }", 1, "not valid JSON" },
        { "{\n  \"parts\": [\n    { \"name\": \"Arm\", \"parent\": \"Body\", \"size\": [1, 1, 1] },\n  ],\n}", 3, "part 'Arm': the parent 'Body' is not among the parts listed before it" },
        { "{\n  \"parts\": [\n    { \"name\": \"Arm\", \"shape\": \"Cone\", \"size\": [1, 1, 1] },\n  ],\n}", 3, "\"shape\" is one of Box, Sphere, Cylinder, Capsule" },
        { "{\n  \"parts\": [\n    { \"name\": \"Arm\", \"colour\": \"#ffffff\", \"size\": [1, 1, 1] },\n  ],\n}", 3, "no key \"colour\"" },
        { "{\n  \"parts\": [ { \"name\": \"Arm\", \"size\": [1, 1] } ],\n}", 2, "\"size\" is three numbers" },
        { "{\n  \"parts\": [ { \"name\": \"Arm\", \"size\": [1, 1, 1] } ],\n  \"clips\": [ { \"name\": \"Wave\", \"length\": 1, \"tracks\": {\n    \"Leg\": { \"rotation\": [[0, 0, 0, 0]] } } } ],\n}", 4, "the model has no part 'Leg'" },
        { "{\n  \"parts\": [ { \"name\": \"Arm\", \"size\": [1, 1, 1] } ],\n  \"clips\": [ { \"name\": \"Wave\", \"length\": 1, \"tracks\": { \"Arm\": { \"rotation\": [\n    [0.5, 0, 0, 0],\n    [0.2, 0, 0, 0] ] } } } ],\n}", 5, "comes before the key above it" },
        { "{\n  \"parts\": [ { \"name\": \"Arm\", \"size\": [1, 1, 1] } ],\n  \"clips\": [ { \"name\": \"Wave\", \"length\": 1, \"tracks\": { \"Arm\": { \"rotation\": [\n    [1.5, 0, 0, 0] ] } } } ],\n}", 4, "outside the clip" },
        { "{\n  \"parts\": [ { \"name\": \"Arm\", \"size\": [1, 1, 1] } ],\n  \"animations\": [\"Nope\"],\n}", 3, "there is no animation file animations/Nope.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_model_file_names_the_file_line_and_mistake(string text, int line, string problem)
    {
        // The name passed in becomes the path in the error, while the content folder gives the
        // reader a place to look for animation files that the text refers to.
        var error = Assert.Throws<ModelFileException>(() => ModelFiles.ReadText("Broken", text, ContentLocator.Find()));

        Assert.Equal("models/Broken.json", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(problem, error.Message);
        Assert.StartsWith($"models/Broken.json:{line}: ", error.Message);
    }
}
