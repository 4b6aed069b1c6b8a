namespace Velmora.Engine.Raylib;

/// <summary>The one shading model of the scene: a sun from above plus a soft sky/ground ambient, drawn instanced.</summary>
internal static class Shaders
{
    // Attribute names are raylib's defaults, so its mesh upload binds them without help; the instance
    // matrix arrives as a per-instance attribute.
    public static readonly string LitVertex = Vertex(instanced: true);

    /// <summary>For merged chunks: vertices are already in world space, so no per-instance matrix.</summary>
    public static readonly string StaticVertex = Vertex(instanced: false);

    private static string Vertex(bool instanced) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        {{(instanced ? "in mat4 instanceTransform;" : "")}}
        uniform mat4 mvp;
        uniform vec4 texOffsetScale;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * texOffsetScale.zw + texOffsetScale.xy;
            fragColor = vertexColor;
            fragNormal = {{(instanced ? "mat3(instanceTransform) * vertexNormal" : "vertexNormal")}};
            gl_Position = mvp * {{(instanced ? "instanceTransform * " : "")}}vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + sunColor * sun + vec3(emission));
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;
}
