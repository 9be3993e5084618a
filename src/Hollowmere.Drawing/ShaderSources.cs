using Hollowmere.Engine.Rendering;

namespace Hollowmere.Drawing;

/// <summary>
/// The one shader the world is drawn with: a directional light over an ambient floor, plus up to
/// four point lights per shape (chosen on the CPU, <see cref="LightSet"/>) fading smoothly to
/// nothing at their range, then exponential fog toward the dusk colour by distance from the eye,
/// lit where a hazy light shines through it, then the player's brightness (a power that lifts the
/// darks, <see cref="Atmosphere.Lift"/>), then the scene's vignette and film grain by the pixel's
/// place on screen. A glowing surface shows its own colour whatever the light and through more of
/// the fog. <see cref="Vertex"/> and
/// <see cref="Fragment"/> take one shape per draw call, with the attribute and matrix names raylib
/// fills in by itself when it draws a mesh, its light slots and glow as values of the draw;
/// <see cref="InstancedVertex"/> and <see cref="InstancedFragment"/> light and fog the same way
/// but take many shapes of one mesh per call, each shape's placement and colour read from a
/// per-instance buffer (<see cref="MeshBatch"/>), and come in a program per count of lights.
/// </summary>
internal static class ShaderSources
{
    /// <summary>The first of the eight vertex attribute locations the instanced shader reads per instance.</summary>
    public const int FirstInstanceLocation = 8;

    /// <summary>The counts of lights the instanced programs are made for: a shape lit by three takes the four's, its last light dark.</summary>
    public static readonly int[] LightCounts = [0, 1, 2, LightSet.PerThing];

    /// <summary>The instanced program made for <paramref name="lights"/> lights (<see cref="LightCounts"/>) that lights a shape with that many.</summary>
    public static int LightCountFor(int lights) => lights <= 2 ? lights : LightSet.PerThing;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The one-shape fragment stage: the colour, light slots and glow are values of the draw.</summary>
    public const string Fragment = """
        #version 330
        #define LIFT
        uniform vec4 colDiffuse;
        uniform vec4 lightSlots;
        uniform float surfaceGlow;
        """ + "\n" + LitAndFogged + "\n" + LightsBySlot;

    /// <summary>
    /// A fragment stage for meshes whose vertices carry their colour, handed on flat by the vertex
    /// stage as <c>surfaceColor</c> with the light slots and glow (<c>lightSlots</c>, <c>surfaceGlow</c>).
    /// </summary>
    public const string ColoredFragment = """
        #version 330
        #define LIFT
        flat in vec4 surfaceColor;
        flat in vec4 lightSlots;
        flat in float surfaceGlow;
        #define colDiffuse surfaceColor
        """ + "\n" + LitAndFogged + "\n" + LightsBySlot;

    /// <summary>
    /// The instanced vertex stage for <paramref name="lights"/> lights. The placement arrives as the
    /// rows of a System.Numerics matrix (a point times the matrix), the normals' placement as the
    /// rows of its inverse transpose, so nothing is inverted per vertex. A placement is affine, so
    /// the w column carries the shape's light slots instead, and the first normal row's w its glow.
    /// The lights' values are looked up here, per corner, and handed on flat: a lookup by an index
    /// that differs from pixel to pixel as far as the software GL knows costs it a gather at every pixel.
    /// </summary>
    public static string InstancedVertex(int lights) => Versioned(Defined(lights), InstancedVertexBody);

    /// <summary>
    /// The instanced fragment stage for <paramref name="lights"/> lights; <paramref name="lift"/>
    /// compiles in the player's brightness (a power on every pixel, the same colour at a brightness
    /// of 1, so a program without it serves that), <paramref name="screenEffects"/> the vignette and grain.
    /// </summary>
    public static string InstancedFragment(int lights, bool lift, bool screenEffects) =>
        Versioned(Defined(lights) + (lift ? "#define LIFT\n" : "") + (screenEffects ? ScreenEffectsDefine : ""), InstancedFragmentBody);

    /// <summary>A fragment source of this class with the vignette and film grain compiled in.</summary>
    public static string WithScreenEffects(string fragment) => fragment.Replace("#version 330\n", "#version 330\n" + ScreenEffectsDefine, StringComparison.Ordinal);

    private const string ScreenEffectsDefine = "#define SCREEN_EFFECTS\n";

    private static string Defined(int lights) => $"#define LIGHTS {lights}\n";

    private static string Versioned(string defines, string body) => "#version 330\n" + defines + body;

    // The colour is one per shape, so it is not interpolated across the triangle (software GL would
    // pay for that at every pixel). A slot left empty (0) gets a dark light, which adds nothing.
    private const string InstancedVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in vec4 placementRow0;
        layout(location = 9) in vec4 placementRow1;
        layout(location = 10) in vec4 placementRow2;
        layout(location = 11) in vec4 placementRow3;
        layout(location = 12) in vec4 normalRow0;
        layout(location = 13) in vec4 normalRow1;
        layout(location = 14) in vec4 normalRow2;
        layout(location = 15) in vec4 shapeColor;
        uniform mat4 viewProjection;
        uniform vec4 lightPlaces[32];
        uniform vec4 lightTones[32];
        out vec3 worldPosition;
        out vec3 worldNormal;
        flat out vec4 surfaceColor;
        flat out float surfaceGlow;
        #if LIGHTS > 0
        flat out vec4 places[LIGHTS];
        flat out vec4 tones[LIGHTS];
        #endif
        void main()
        {
            vec4 world = vec4(vertexPosition.x * placementRow0.xyz + vertexPosition.y * placementRow1.xyz + vertexPosition.z * placementRow2.xyz + placementRow3.xyz, 1.0);
            worldPosition = world.xyz;
            surfaceGlow = normalRow0.w;
            worldNormal = (vertexNormal.x * normalRow0 + vertexNormal.y * normalRow1 + vertexNormal.z * normalRow2).xyz;
            surfaceColor = shapeColor;
            gl_Position = viewProjection * world;
            #if LIGHTS > 0
            vec4 slots = vec4(placementRow0.w, placementRow1.w, placementRow2.w, placementRow3.w);
            for (int i = 0; i < LIGHTS; i++)
            {
                int k = int(slots[i] + 0.5) - 1;
                places[i] = k < 0 ? vec4(0.0, 0.0, 0.0, 1.0) : lightPlaces[k];
                tones[i] = k < 0 ? vec4(0.0) : lightTones[k];
            }
            #endif
        }
        """;

    private const string InstancedFragmentBody = """
        flat in vec4 surfaceColor;
        flat in float surfaceGlow;
        #define colDiffuse surfaceColor
        #if LIGHTS > 0
        flat in vec4 places[LIGHTS];
        flat in vec4 tones[LIGHTS];
        #endif
        """ + "\n" + LitAndFogged + """

        void lightUp(vec3 normal, vec3 ray, float rayLength2, inout vec3 received, inout vec3 haze)
        {
            #if LIGHTS > 0
            for (int i = 0; i < LIGHTS; i++)
            {
                shine(places[i], tones[i], normal, ray, rayLength2, received, haze);
            }
            #endif
        }
        """;

    // The light arrays hold LightSet.Capacity lights, the loop LightSet.PerThing slots.
    // A light slot holds a light's index plus one, so a slot left at 0 (a shader value never set)
    // lights nothing; slots are filled nearest first, so the first empty one ends the list.
    private const string LightsBySlot = """
        uniform vec4 lightPlaces[32];
        uniform vec4 lightTones[32];
        void lightUp(vec3 normal, vec3 ray, float rayLength2, inout vec3 received, inout vec3 haze)
        {
            // Most shapes have no light near: they skip the loop whole.
            for (int i = 0; i < 4 && lightSlots.x > 0.5; i++)
            {
                int k = int(lightSlots[i] + 0.5) - 1;
                if (k < 0)
                {
                    break;
                }
                shine(lightPlaces[k], lightTones[k], normal, ray, rayLength2, received, haze);
            }
        }
        """;

    // One light's share, what the pixel shows, and the whole of it but the point lights: the shared
    // part of every fragment stage.
    private const string LitAndFogged = """
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec3 towardLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        uniform float brightness;
        uniform vec2 screenSize;
        uniform float vignette;
        uniform float grain;
        uniform float grainFrame;
        out vec4 finalColor;
        void shine(vec4 place, vec4 tone, vec3 normal, vec3 ray, float rayLength2, inout vec3 received, inout vec3 haze)
        {
            float range2 = place.w * place.w;
            vec3 toLight = place.xyz - worldPosition;
            float distance2 = dot(toLight, toLight);
            float reach = clamp(1.0 - distance2 / range2, 0.0, 1.0);
            received += tone.rgb * (reach * reach) * max(dot(normal, toLight * inversesqrt(max(distance2, 1e-6))), 0.0);
            // The fog glows by the light's falloff at the point of the line of sight nearest it.
            if (tone.w > 0.0)
            {
                vec3 nearest = viewPosition + ray * clamp(dot(place.xyz - viewPosition, ray) / rayLength2, 0.0, 1.0) - place.xyz;
                float hazeReach = clamp(1.0 - dot(nearest, nearest) / range2, 0.0, 1.0);
                haze += tone.rgb * (tone.w * hazeReach * hazeReach);
            }
        }
        vec4 shown(vec3 received, vec3 haze, float rayLength2)
        {
            vec3 lit = colDiffuse.rgb * mix(received, vec3(1.0), surfaceGlow);
            float clearness = exp(-fogDensity * (1.0 - 0.5 * surfaceGlow) * sqrt(rayLength2));
            vec3 seen = max(mix(fogColor + haze, lit, clearness), vec3(0.0));
            #ifdef LIFT
            seen = pow(seen, vec3(1.0 / brightness));
            #endif
            // Done here rather than as passes over the screen, which would cost software GL a
            // blended full-screen layer each; the plain background is left, dark in every scene that asks.
            #ifdef SCREEN_EFFECTS
            // The square of the way from the centre to a corner, darkening from a fifth of it.
            vec2 centred = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            float edge = clamp(0.625 * dot(centred, centred) - 0.25, 0.0, 1.0);
            // A speck of two by two pixels, its shade a cheap hash of its place and the frame.
            vec2 speck = floor(gl_FragCoord.xy * 0.5) + grainFrame * vec2(5.0, 11.0);
            float shade = fract(52.9829189 * fract(dot(speck, vec2(0.06711056, 0.00583715))));
            seen = seen * (1.0 - vignette * edge * edge) + (shade - 0.5) * (0.2 * grain);
            #endif
            return vec4(seen, colDiffuse.a);
        }
        // The point lights on the pixel: each fragment stage has its own way to them.
        void lightUp(vec3 normal, vec3 ray, float rayLength2, inout vec3 received, inout vec3 haze);
        void main()
        {
            vec3 normal = normalize(worldNormal);
            vec3 received = ambientColor + lightColor * max(dot(normal, towardLight), 0.0);
            vec3 ray = worldPosition - viewPosition;
            float rayLength2 = max(dot(ray, ray), 1e-6);
            vec3 haze = vec3(0.0);
            lightUp(normal, ray, rayLength2, received, haze);
            finalColor = shown(received, haze, rayLength2);
        }
        """;
}
