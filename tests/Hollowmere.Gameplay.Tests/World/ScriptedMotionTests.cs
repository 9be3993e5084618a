/*
 * Covers small scene components that move objects, swap materials, change animations, set fog or
 * turn objects at random. Start loads the given objects next to a HookRecorder, and the tests
 * trigger a component by a call or by running its first frames. Delays are bracketed by checks
 * shortly before and after the expected moment, which works because the frame step is 0.01 s.
 */
using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Tweens;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Gameplay.World;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.World;

public sealed class ScriptedMotionTests
{
    /// <summary>
    /// The step is set after loading, so waits are measured in hundredths of a second and a margin
    /// of 0.02 s is two frames. The seed fixes the random draws for a test that needs them.
    /// </summary>
    private static TestGame Start(string objects, int seed = 1)
    {
        TestGame game = TestGame.Start(seed).LoadText($$"""{ "objects": [ {{HookRecorder.Object}}, {{objects}} ] }""");
        game.FrameStep = 0.01;
        return game;
    }

    [Fact]
    public void A_move_over_time_goes_to_its_local_point_and_fires_its_hooks_on_its_own_clock_even_when_already_there()
    {
        using TestGame game = Start($$"""
            { "name": "Cart", "position": [1, 0, 0], "children": [ { "name": "Box", "position": [2, 0, 0] } ],
              "components": [ { "type": "MoveObjectOverTime", "objectToMove": "Box", "moveVector": [0, 0, 4], "moveDuration": 1,
                "movementStartEvent": [ {{HookRecorder.Call("start")}} ], "targetReachedEvent": [ {{HookRecorder.Call("there")}} ] } ] }
            """);
        var mover = game.Get<MoveObjectOverTime>("Cart");
        var recorder = game.Get<HookRecorder>("Recorder");
        mover.MoveObject();
        // The start hook fires inside the call itself, before any frame has run.
        Assert.Equal(["start"], recorder.Labels);
        game.Advance(1.02);
        Assert.Equal(new Vector3(0, 0, 4), game.Find("Box").Transform.LocalPosition);
        // The target is local to the parent: Cart stands at x 1, so local (0, 0, 4) becomes (1, 0,
        // 4) in the world.
        Assert.Equal(new Vector3(1, 0, 4), game.Find("Box").Transform.Position);
        Assert.Equal(["start", "there"], recorder.Labels);

        // Again from where it stands, and with the move taken over by another tween: the hooks still keep time.
        mover.MoveObject();
        // Another tween now drives the box towards (9, 9, 9) for ten seconds. The reached hook
        // must still fire after one second, so it cannot depend on the first tween finishing or on
        // where the box is.
        game.Run.Registry.GetOrCreate<TweenRunner>().LocalMove(game.Find("Box").Transform, new Vector3(9, 9, 9), 10f);
        game.Advance(1.02);
        Assert.Equal(["start", "there", "start", "there"], recorder.Labels);
    }

    [Fact]
    public void A_move_to_a_target_goes_where_the_target_stood_at_the_call()
    {
        using TestGame game = Start($$"""
            { "name": "Mark", "position": [5, 1, -2] },
            { "name": "Lift", "components": [ { "type": "MoveObjectToTarget", "target": "Mark", "duration": 0.5, "destinationReachedEvent": [ {{HookRecorder.Call("arrived")}} ] } ] }
            """);
        game.Get<MoveObjectToTarget>("Lift").MoveToTarget();
        // The mark moves after the call, so arriving at (5, 1, -2) proves that the destination was
        // read once, when the move began.
        game.Find("Mark").Transform.Position = new Vector3(-9, 0, 0);
        game.Advance(0.48);
        // Nothing may be recorded at 0.48 s; the extra 0.04 s then passes the 0.5 s duration.
        Assert.Empty(game.Get<HookRecorder>("Recorder").Calls);
        game.Advance(0.04);
        Assert.Equal(new Vector3(5, 1, -2), game.Find("Lift").Transform.Position);
        Assert.Equal(["arrived"], game.Get<HookRecorder>("Recorder").Labels);
    }

    [Fact]
    public void A_material_swap_waits_its_timer_at_start_or_when_told_and_prefers_the_model()
    {
        using TestGame game = Start("""
            { "name": "Lamp", "components": [ { "type": "PrimitiveShape", "color": "#ffffff" }, { "type": "MaterialSwap", "swapOnStart": true, "timer": 0.5, "swapMaterial": "materials/DeadBulb" } ] },
            { "name": "Doll", "components": [ { "type": "PrimitiveShape" }, { "type": "ModelRenderer", "model": "models/Villager" }, { "type": "MaterialSwap", "timer": 0.2, "swapMaterial": "materials/Soot" } ] }
            """);
        var lamp = game.Get<PrimitiveShape>("Lamp");
        game.Advance(0.45);
        Assert.Null(lamp.material);
        game.Advance(0.1);
        Assert.Equal("materials/DeadBulb", lamp.material?.Name);
        // The lamp was given a white colour of its own, and the swapped material's colour must
        // take over from it.
        Assert.Equal(lamp.material!.Color, lamp.SurfaceColor);

        game.Get<MaterialSwap>("Doll").SwapMaterial();
        game.Advance(0.25);
        Assert.Equal("materials/Soot", game.Get<ModelRenderer>("Doll").material?.Name);
        // Doll has both a primitive shape and a model. The model gets the new material and the
        // shape is left untouched.
        Assert.Null(game.Get<PrimitiveShape>("Doll").material);
    }

    /// <summary>
    /// Without randomizing, the time range is ignored and the switch comes in the first frame. With
    /// it, equal bounds of 0.3 make the random wait predictable.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 0.5f, 0.0)]
    [InlineData(true, 0.3f, 0.3f, 0.3)]
    public void A_start_animation_switches_at_once_or_after_its_wait(bool randomize, float min, float max, double switchedAt)
    {
        using TestGame game = Start($$"""
            { "name": "Walker", "components": [ { "type": "ModelRenderer", "model": "models/Villager" }, { "type": "Animator", "defaultState": "Idle" },
              { "type": "SetStartAnimation", "randomizeAtStart": {{(randomize ? "true" : "false")}}, "randomMinTime": {{min}}, "randomMaxTime": {{max}}, "animName": "Walk" } ] }
            """);
        var anim = game.Get<Animator>("Walker");
        game.Frames(1);
        if (switchedAt > 0)
        {
            // One frame of 0.01 s has already run, so this reaches 0.28 s with Idle still playing,
            // and the next 0.04 s reaches 0.32 s, past the wait.
            game.Advance(switchedAt - 0.03);
            Assert.Equal("Idle", anim.CurrentState());
            game.Advance(0.04);
        }
        Assert.Equal("Walk", anim.CurrentState());
    }

    [Fact]
    public void A_changed_animation_returns_to_idle_after_the_time_asked()
    {
        using TestGame game = Start("""
            { "name": "Porter", "components": [ { "type": "ModelRenderer", "model": "models/Villager" }, { "type": "Animator", "defaultState": "Idle" }, { "type": "ChangeAnimation" } ] }
            """);
        var change = game.Get<ChangeAnimation>("Porter");
        var anim = game.Get<Animator>("Porter");
        game.Frames(1);
        change.ChangeAnimationState("Walk");
        change.ReturnToIdle(2f);
        // The return is due at 2 s: Walk must hold at 1.98 s and Idle must be back at 2.02 s.
        game.Advance(1.98);
        Assert.Equal("Walk", anim.CurrentState());
        game.Advance(0.04);
        Assert.Equal("Idle", anim.CurrentState());
    }

    [Fact]
    public void Fog_triggers_share_the_scene_fog_and_the_last_call_wins()
    {
        using TestGame game = Start("""
            { "name": "Look", "components": [ { "type": "SceneAtmosphere", "fog": false } ] },
            { "name": "Mist", "components": [ { "type": "FogTrigger", "fogColor": "#808080", "fogDensity": 0.05 } ] },
            { "name": "Murk", "components": [ { "type": "FogTrigger", "fogColor": "#102030", "fogDensity": 0.3 } ] }
            """);
        game.Get<FogTrigger>("Mist").TurnOnFog();
        game.Get<FogTrigger>("Mist").TurnOffFog();
        AtmosphereState off = SceneAtmosphere.Current(game.Run);
        // Turning the fog off clears the flag but keeps Mist's density, so the state still reads
        // 0.05.
        Assert.Equal((false, 0.05f), (off.Fog, off.FogDensity));
        game.Get<FogTrigger>("Murk").TurnOnFog();
        AtmosphereState on = SceneAtmosphere.Current(game.Run);
        Assert.Equal((true, 0.3f), (on.Fog, on.EffectiveFogDensity));
        // The hex colour #102030 is split into bytes and scaled to the 0 to 1 range, so red is 16
        // / 255, about 0.063.
        Assert.Equal(new Vector3(0x10, 0x20, 0x30) / 255f, on.FogColor);
    }

    /// <summary>
    /// Post2 starts with a 20 degree tilt that must survive the new heading, while the other two
    /// must stay upright. The component on Idle has no list at all, and the frame has to run
    /// without failing on it.
    /// </summary>
    [Fact]
    public void Random_headings_keep_objects_upright_and_draw_whole_degrees()
    {
        using TestGame game = Start("""
            { "name": "Post1", "rotation": [0, 10, 0] }, { "name": "Post2", "rotation": [20, 0, 0] }, { "name": "Post3" },
            { "name": "Spinner", "components": [ { "type": "RandomRotation", "objectsToRotateArr": ["Post1", "Post2", "Post3"] } ] },
            { "name": "Idle", "components": [ { "type": "RandomRotation" } ] }
            """, seed: 7);
        game.Frames(1);
        foreach (string name in new[] { "Post1", "Post3" })
        {
            Assert.True(Vector3.Dot(game.Find(name).Transform.Up, Vector3.UnitY) > 0.9999f);
        }
        Vector3 tilted = game.Find("Post2").Transform.EulerDegrees;
        Assert.Equal(20f, tilted.X, 0.01f);
        foreach (string name in new[] { "Post1", "Post2", "Post3" })
        {
            float yaw = game.Find(name).Transform.EulerDegrees.Y;
            // The yaw is compared with its own rounded value, so the check holds for whichever
            // whole degree the seed yields.
            Assert.Equal(MathF.Round(yaw), yaw, 0.01f);
        }
        // Post3 is last in the list, so newRotation holds the rotation given to the final object.
        Assert.Equal(game.Find("Post3").Transform.Rotation, game.Get<RandomRotation>("Spinner").newRotation);
    }
}
