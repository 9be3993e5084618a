using System.Numerics;
using Hollowmere.Drawing;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// The programs of the instanced scene shader a frame's solids are drawn with. Software GL runs
/// every instruction of a pixel's program whatever a branch decides, so rather than one program
/// that loops over up to four lights, raises every colour to the player's brightness and works the
/// vignette and grain out everywhere, there is one per count of lights on a shape
/// (<see cref="ShaderSources.LightCounts"/>), with the brightness's power only when it is not 1
/// and the effects only in scenes that ask for them. Each is made when first needed, and its
/// values set once in a frame that uses it.
/// </summary>
internal sealed class ScenePrograms : IDisposable
{
    /// <summary>How many programs there are for counts of lights (the light program of a shape, <see cref="LightProgramFor"/>).</summary>
    public static readonly int LightPrograms = ShaderSources.LightCounts.Length;

    // Light programs times brightness (lifted or not) times screen effects (on or not).
    private readonly SceneShader?[] made = new SceneShader?[LightPrograms * 4];
    private readonly int[] setInFrame = new int[LightPrograms * 4];
    private int frameNumber;
    private Atmosphere atmosphere;
    private Vector3 eye;
    private long frame;
    private LightShading? lighting;
    private Matrix4x4 seen;
    private int variant;
    private int current = -1;

    /// <summary>The light program of a shape lit by the lights in <paramref name="lightSlots"/> (filled nearest first, 0 where none).</summary>
    public static int LightProgramFor(Vector4 lightSlots)
    {
        int lights = lightSlots.X <= 0f ? 0 : lightSlots.Y <= 0f ? 1 : lightSlots.Z <= 0f ? 2 : lightSlots.W <= 0f ? 3 : 4;
        return Array.IndexOf(ShaderSources.LightCounts, ShaderSources.LightCountFor(lights));
    }

    /// <summary>
    /// Starts a frame's solids under the present view and projection (call inside BeginMode3D):
    /// its light, fog, eye, point lights and screen effects, and which programs serve it.
    /// </summary>
    public void BeginFrame(in Atmosphere atmosphere, Vector3 eye, long frame, LightShading lighting)
    {
        frameNumber++;
        this.atmosphere = atmosphere;
        this.eye = eye;
        this.frame = frame;
        this.lighting = lighting;
        bool lift = atmosphere.Brightness != 1f;
        bool effects = atmosphere.Vignette > 0f || atmosphere.Grain > 0f;
        variant = (lift ? 1 : 0) + (effects ? 2 : 0);
        current = -1;
        // raylib's matrices act on column vectors, the way the shader applies this one.
        seen = Matrix4x4.Transpose(Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection()));
    }

    /// <summary>Makes the frame's program for light program <paramref name="lightProgram"/> current, with the frame's values.</summary>
    public void Use(int lightProgram)
    {
        int index = variant * LightPrograms + lightProgram;
        if (index == current)
        {
            return;
        }
        current = index;
        SceneShader program = made[index] ??= new SceneShader(ShaderSources.LightCounts[lightProgram], lift: (variant & 1) != 0, screenEffects: (variant & 2) != 0);
        if (setInFrame[index] != frameNumber)
        {
            setInFrame[index] = frameNumber;
            program.Set(atmosphere, eye, frame, lighting!);
        }
        program.Begin(seen);
    }

    /// <summary>Whether the frame's program for light program <paramref name="lightProgram"/> has been made.</summary>
    public bool Made(int lightProgram) => made[variant * LightPrograms + lightProgram] is not null;

    /// <summary>Leaves the programs; the next draw uses raylib's own.</summary>
    public void End()
    {
        current = -1;
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        foreach (SceneShader? program in made)
        {
            program?.Dispose();
        }
    }
}
