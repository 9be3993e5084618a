/*
 * Checks the tweens that TweenRunner plays on a test game's clock: rotation, shake, volume fade
 * and the reuse of finished tweens. A test takes the runner from the game's registry, starts a
 * tween on a transform or an audio source, moves the game on and watches the target. Where the end
 * matters, a callback sets a flag. Rotation and shake are measured at each frame, because a right
 * end value would not reveal a wrong path.
 */
using System.Numerics;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.Tweens;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Tweens;

public sealed class TweenTests
{
    /// <summary>
    /// A row gives the start yaw, the end yaw and the angle to be turned. From 0 to -270 the goal
    /// faces the same way as 90, so the turn is 90 and not 270; from 170 to -170 it crosses 180 and
    /// takes 20.
    /// </summary>
    [Theory]
    [InlineData(-90f, 90f, 180f)]
    [InlineData(-90f, -270f, 180f)]
    [InlineData(0f, -270f, 90f)]
    [InlineData(0f, 45f, 45f)]
    [InlineData(170f, -170f, 20f)]
    public void A_world_rotation_turns_the_shortest_way_to_the_orientation_of_its_angles(float startYaw, float endYaw, float turned)
    {
        using TestGame game = TestGame.Start();
        SceneObject door = game.Create("Door");
        door.Transform.Rotation = Rotations.FromEulerDegrees(new Vector3(0, startYaw, 0));
        bool done = false;
        game.Run.Registry.GetOrCreate<TweenRunner>().RotateTo(door.Transform, new Vector3(0, endYaw, 0), 1f, () => done = true);

        float largestStep = 0f;
        Quaternion previous = door.Transform.Rotation;
        double travelled = 0;
        // At about 60 frames a second, 70 frames outlast the tween of 1 s.
        for (int i = 0; i < 70; i++)
        {
            game.Frames(1);
            float step = AngleBetween(previous, door.Transform.Rotation);
            // Summing the steps gives the length of the path. A turn the long way round would end
            // at the same orientation but add up to more.
            travelled += step;
            largestStep = MathF.Max(largestStep, step);
            previous = door.Transform.Rotation;
        }

        Assert.True(done);
        Assert.Equal(0f, AngleBetween(door.Transform.Rotation, Rotations.FromEulerDegrees(new Vector3(0, endYaw, 0))), 0.1f);
        Assert.Equal(turned, travelled, 0.5);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_fades_and_ends_where_it_began()
    {
        using TestGame game = TestGame.Start();
        SceneObject door = game.Create("Door");
        door.Transform.Position = new Vector3(3, 0, -2);
        bool done = false;
        game.Run.Registry.GetOrCreate<TweenRunner>().ShakePosition(door.Transform, 1f, 0.1f, 10, 90f, fadeOut: true, game.Run.Random, () => done = true);

        var offsets = new List<float>();
        while (!done)
        {
            game.Frames(1);
            offsets.Add(Vector3.Distance(door.Transform.Position, new Vector3(3, 0, -2)));
        }

        Assert.InRange(offsets.Count, 60, 62);
        // The extra 0.0001 leaves room for float rounding in the distance.
        Assert.All(offsets, o => Assert.True(o <= 0.1001f));
        Assert.True(offsets.Take(20).Max() > 0.05f, "the shake hardly moves");
        // The largest offsets of an early and a late span are compared, since a single frame of a
        // shake may happen to lie near the middle.
        Assert.True(offsets.Skip(40).Max() < offsets.Take(20).Max(), "the shake does not fade");
        // Compared exactly: the shake has to put the start position back, not just stop close to
        // it.
        Assert.Equal(new Vector3(3, 0, -2), door.Transform.Position);
    }

    /// <summary>
    /// Targets outside 0 to 1 are clamped, so 2 is reached as 1 and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(0.5f, -1f, 0f)]
    public void A_volume_fade_reaches_its_clamped_target_without_starting_or_stopping_playback(float from, float to, float reached)
    {
        using TestGame game = TestGame.Start();
        AudioSource source = game.Create("Music").Add<AudioSource>();
        source.volume = from;
        bool done = false;
        game.Run.Registry.GetOrCreate<TweenRunner>().FadeVolume(source, to, 0.5f, () => done = true);
        game.Advance(0.25);
        // Fades run down as well as up, so the lower bound may be either end.
        Assert.InRange(source.volume, MathF.Min(from, reached), MathF.Max(from, reached));
        game.Advance(0.3);
        Assert.True(done);
        Assert.Equal(reached, source.volume, 0.0001f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_tween_started_after_others_finished_reuses_one_of_them_from_a_clean_start()
    {
        using TestGame game = TestGame.Start();
        SceneObject door = game.Create("Door");
        var tweens = game.Run.Registry.GetOrCreate<TweenRunner>();
        tweens.ShakePosition(door.Transform, 0.5f, 0.1f, 10, 90f, fadeOut: true, game.Run.Random);
        game.Advance(0.6);

        // Counts what this thread allocates during the one call. Zero bytes mean that the finished
        // shake was taken again. Move gets no callback here, as a capturing lambda would allocate
        // by itself.
        long before = GC.GetAllocatedBytesForCurrentThread();
        tweens.Move(door.Transform, new Vector3(4, 0, 0), 1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Eased again, not the shake's even pace, and from the start, not the shake's elapsed time.
        game.Advance(0.5);
        // Out-quad easing has covered 0.75 of the way at half time, so X is about 3, where an even
        // pace would give 2.
        Assert.Equal(4f * Easing.OutQuad(0.5f), door.Transform.Position.X, 0.05f);
    }

    /// <summary>
    /// Gives the angle in degrees, from 0 to 180. A quaternion and its negative are the same
    /// orientation, so the sign of the dot product is dropped. The cap at 1 matters because Acos
    /// returns NaN for anything above it. A dot product of 0.7071 gives twice 45, or 90 degrees.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
