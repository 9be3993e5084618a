namespace Hollowmere.Desktop;

/// <summary>
/// The one shader the world is drawn with: a directional light over an ambient floor, then
/// exponential fog toward the dusk colour by distance from the eye. Attribute and matrix names are
/// the ones raylib fills in by itself when it draws a mesh.
/// </summary>
internal static class ShaderSources
{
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
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 towardLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            float facing = max(dot(normalize(worldNormal), towardLight), 0.0);
            vec3 lit = colDiffuse.rgb * (ambientColor + lightColor * facing);
            float clearness = exp(-fogDensity * distance(viewPosition, worldPosition));
            finalColor = vec4(mix(fogColor, lit, clearness), colDiffuse.a);
        }
        """;
}
