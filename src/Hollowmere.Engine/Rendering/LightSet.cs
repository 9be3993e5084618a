using System.Numerics;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// The point lights a frame is drawn with: every shining <see cref="PointLight"/> of the scene, at
/// most <see cref="Capacity"/> (the nearest the eye when there are more), each with its position,
/// range and radiance at the frame's time. A drawn thing takes only the <see cref="PerThing"/>
/// nearest that reach it (<see cref="Choose"/>), so a frame's cost stays bounded however many
/// lights a scene holds. <see cref="Received"/> is the light a surface gets, by the same falloff
/// the scene shader uses.
/// </summary>
public sealed class LightSet
{
    /// <summary>Most lights one frame holds.</summary>
    public const int Capacity = 32;

    /// <summary>Most lights one drawn thing is lit by.</summary>
    public const int PerThing = 4;

    private readonly ShiningLight[] lights = new ShiningLight[Capacity];
    private readonly List<PointLight> found = [];
    private int count;

    /// <summary>The frame's lights.</summary>
    public ReadOnlySpan<ShiningLight> Lights => lights.AsSpan(0, count);

    /// <summary>
    /// Takes the shining lights of <paramref name="scene"/> at <paramref name="time"/> (the run's
    /// scaled seconds), keeping the <see cref="Capacity"/> whose reach comes nearest <paramref name="eye"/>.
    /// </summary>
    public void Gather(Scene.Scene scene, double time, Vector3 eye)
    {
        found.Clear();
        scene.FindAllActive(found);
        count = 0;
        for (int i = 0; i < found.Count; i++)
        {
            PointLight light = found[i];
            if (!light.IsShining)
            {
                continue;
            }
            var shining = new ShiningLight(light.Transform.Position, light.range, light.RadianceAt(time), light.haze);
            Keep(shining, eye);
        }
    }

    /// <summary>Sets the frame's lights directly (for a host or test that has them at hand).</summary>
    public void Set(ReadOnlySpan<ShiningLight> shining)
    {
        count = Math.Min(shining.Length, Capacity);
        shining[..count].CopyTo(lights);
    }

    /// <summary>
    /// Writes into <paramref name="slots"/> the indices (into <see cref="Lights"/>) of the lights
    /// whose range reaches a sphere at <paramref name="center"/> of <paramref name="radius"/>,
    /// nearest first, at most <see cref="PerThing"/> and no more than the span holds; returns how many.
    /// </summary>
    public int Choose(Vector3 center, float radius, Span<int> slots)
    {
        int limit = Math.Min(slots.Length, PerThing);
        Span<float> gaps = stackalloc float[PerThing];
        int chosen = 0;
        for (int i = 0; i < count; i++)
        {
            // Signed: among lights inside a large thing's sphere, the one nearer its middle comes first.
            float gap = Vector3.Distance(center, lights[i].Position) - radius;
            if (gap >= lights[i].Range)
            {
                continue;
            }
            int at = chosen < limit ? chosen++ : limit;
            // Insert by gap, dropping the farthest once the slots are full.
            while (at > 0 && gaps[at - 1] > gap)
            {
                if (at < limit)
                {
                    gaps[at] = gaps[at - 1];
                    slots[at] = slots[at - 1];
                }
                at--;
            }
            if (at < limit)
            {
                gaps[at] = gap;
                slots[at] = i;
            }
        }
        return chosen;
    }

    /// <summary>The light a surface at <paramref name="point"/> facing <paramref name="normal"/> gets from the lights in <paramref name="slots"/>.</summary>
    public Vector3 Received(Vector3 point, Vector3 normal, ReadOnlySpan<int> slots)
    {
        Vector3 sum = Vector3.Zero;
        foreach (int slot in slots)
        {
            ShiningLight light = lights[slot];
            Vector3 toLight = light.Position - point;
            float distance = toLight.Length();
            float facing = distance > 1e-6f ? MathF.Max(Vector3.Dot(normal, toLight / distance), 0f) : 1f;
            sum += light.Radiance * Falloff(distance, light.Range) * facing;
        }
        return sum;
    }

    /// <summary>
    /// The light that falls strongest on <paramref name="point"/>, whatever way a surface there faces;
    /// false when none reaches it. <paramref name="strength"/> is its brightness there (the largest of its colour's channels).
    /// </summary>
    public bool TryStrongest(Vector3 point, out Vector3 lightPosition, out float strength)
    {
        lightPosition = default;
        strength = 0f;
        for (int i = 0; i < count; i++)
        {
            Vector3 radiance = lights[i].Radiance * Falloff(Vector3.Distance(point, lights[i].Position), lights[i].Range);
            float brightness = MathF.Max(radiance.X, MathF.Max(radiance.Y, radiance.Z));
            if (brightness > strength)
            {
                strength = brightness;
                lightPosition = lights[i].Position;
            }
        }
        return strength > 0f;
    }

    /// <summary>Share of a light's radiance left at <paramref name="distance"/>: 1 at the light, easing smoothly to 0 at <paramref name="range"/>.</summary>
    public static float Falloff(float distance, float range)
    {
        float reach = Math.Clamp(1f - distance * distance / (range * range), 0f, 1f);
        return reach * reach;
    }

    private static float ReachFrom(in ShiningLight light, Vector3 eye) => Vector3.Distance(light.Position, eye) - light.Range;

    private void Keep(in ShiningLight shining, Vector3 eye)
    {
        if (count < Capacity)
        {
            lights[count++] = shining;
            return;
        }
        int farthest = 0;
        for (int i = 1; i < count; i++)
        {
            if (ReachFrom(lights[i], eye) > ReachFrom(lights[farthest], eye))
            {
                farthest = i;
            }
        }
        if (ReachFrom(shining, eye) < ReachFrom(lights[farthest], eye))
        {
            lights[farthest] = shining;
        }
    }
}

/// <summary>One light of a frame: where it is, how far it reaches, its colour times intensity now, and how much the fog glows with it.</summary>
public readonly record struct ShiningLight(Vector3 Position, float Range, Vector3 Radiance, float Haze);
