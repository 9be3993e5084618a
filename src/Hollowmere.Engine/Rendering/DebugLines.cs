using System.Numerics;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Lines gameplay draws for one frame to show what it is doing (an interaction ray). Only
/// components whose scene asks for it (a debug switch) add lines; the host draws what is there.
/// </summary>
public sealed class DebugLines : IFrameSystem
{
    private readonly List<DebugLine> lines = [];

    /// <inheritdoc/>
    public FramePhase Phase => FramePhase.Input;

    /// <summary>The lines added this frame.</summary>
    public IReadOnlyList<DebugLine> Lines => lines;

    /// <summary>Adds a line for this frame.</summary>
    public void Add(Vector3 from, Vector3 to, Color color) => lines.Add(new DebugLine(from, to, color));

    /// <summary>Forgets last frame's lines as a new frame begins.</summary>
    public void Step(Run run) => lines.Clear();
}

/// <summary>One line of <see cref="DebugLines"/>.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
