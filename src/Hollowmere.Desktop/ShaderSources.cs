namespace Hollowmere.Desktop;

/// <summary>
/// The one shader the world is drawn with: a directional light over an ambient floor, then
/// exponential fog toward the dusk colour by distance from the eye, then the player's brightness
/// (a power that lifts the darks, <see cref="Atmosphere.Lift"/>). <see cref="Vertex"/> and
/// <see cref="Fragment"/> take one shape per draw call, with the attribute and matrix names raylib
/// fills in by itself when it draws a mesh; <see cref="InstancedVertex"/> and
/// <see cref="InstancedFragment"/> light and fog the same way but take many shapes of one mesh per
/// call, each shape's placement and colour read from a per-instance buffer (<see cref="MeshBatch"/>).
/// </summary>
internal static class ShaderSources
{
    /// <summary>The first of the eight vertex attribute locations the instanced shader reads per instance.</summary>
    public const int FirstInstanceLocation = 8;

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

    public const string Fragment = """
        #version 330
        uniform vec4 colDiffuse;
        """ + "\n" + LitAndFogged;

    // The colour is one per shape, so it is not interpolated across the triangle (software GL would
    // pay for that at every pixel). The placement arrives as the rows of a System.Numerics matrix (a point times the matrix), the
    // normals' placement as the rows of its inverse transpose, so nothing is inverted per vertex.
    public const string InstancedVertex = """
        #version 330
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
        out vec3 worldPosition;
        out vec3 worldNormal;
        flat out vec4 surfaceColor;
        void main()
        {
            vec4 world = vertexPosition.x * placementRow0 + vertexPosition.y * placementRow1 + vertexPosition.z * placementRow2 + placementRow3;
            worldPosition = world.xyz;
            worldNormal = (vertexNormal.x * normalRow0 + vertexNormal.y * normalRow1 + vertexNormal.z * normalRow2).xyz;
            surfaceColor = shapeColor;
            gl_Position = viewProjection * world;
        }
        """;

    public const string InstancedFragment = """
        #version 330
        flat in vec4 surfaceColor;
        #define colDiffuse surfaceColor
        """ + "\n" + LitAndFogged;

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
        out vec4 finalColor;
        void main()
        {
            float facing = max(dot(normalize(worldNormal), towardLight), 0.0);
            vec3 lit = colDiffuse.rgb * (ambientColor + lightColor * facing);
            float clearness = exp(-fogDensity * distance(viewPosition, worldPosition));
            vec3 seen = max(mix(fogColor, lit, clearness), vec3(0.0));
            finalColor = vec4(pow(seen, vec3(1.0 / brightness)), colDiffuse.a);
        }
        """;
}
