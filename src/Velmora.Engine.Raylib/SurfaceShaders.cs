namespace Velmora.Engine.Raylib;

/// <summary>
/// Shaders of the special kinds of drawing: the board surface (each cell's material read from a small
/// cell texture), the balls (camera-facing quads shaded as spheres with a face) and the sea.
/// </summary>
internal static class SurfaceShaders
{
    public const int MaxSlots = 48;
    /// <summary>Cube skin textures one board can show at once: every textured skin of the list, whoever wears it.</summary>
    public const int MaxSkins = 16;

    // A board's faces are flat and all its vertices white, so the light a face gets is worked out once per
    // vertex and handed on unchanged (flat): a pixel interpolates only its cell and skin coordinates and its
    // place relative to the eye.
    public const string BoardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec3 eye;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        out vec2 cellCoord;
        out vec2 skinCoord;
        flat out vec3 light;
        flat out float top;
        out vec3 fromEye;
        void main()
        {
            cellCoord = vertexTexCoord;
            skinCoord = vertexTexCoord2;
            vec3 n = vertexNormal;
            float sun = max(dot(n, -sunDirection), 0.0);
            light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * sun;
            top = n.y > 0.5 ? 1.0 : 0.0;
            fromEye = vertexPosition - eye;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One skin texel for the cell's slot, from its tile of the board's skin texture.
    private const string SkinSampling = """
                float s = slotSkin[slot];
                if (s > -0.5)
                {
                    vec2 inCell = top > 0.5 ? fract(cellCoord) : skinCoord;
                    vec2 uv = inCell * slotTexture[slot].zw + slotTexture[slot].xy;
                    c *= texture(skinTiles, vec2(uv.x, (fract(uv.y) + s) / skinTileCount));
                }
        """;

    /// <summary>The board's fragment shader: with <paramref name="skins"/> false a board nobody's skin is on pays nothing for them.</summary>
    // The colour comes from the cell's material (tinted by the vertex colour), except on sides below the
    // cube (skin v under 0), the coast cliff. Top faces take their skin coordinates from where they lie in the
    // cell. The skins of a board share one texture, a column of tiles, so a pixel reads one skin texel at most.
    public static string BoardFragment(bool skins) => $$"""
        #version 330
        in vec2 cellCoord;
        in vec2 skinCoord;
        flat in vec3 light;
        flat in float top;
        in vec3 fromEye;
        uniform sampler2D cells;
        {{(skins ? "uniform sampler2D skinTiles;\nuniform float skinTileCount;" : "")}}
        uniform vec4 slotColor[{{MaxSlots}}];
        uniform vec4 slotTexture[{{MaxSlots}}];
        uniform float slotSkin[{{MaxSlots}}];
        uniform vec3 cliffColor;
        uniform vec2 seamFootprint;
        out vec4 finalColor;
        void main()
        {
            vec3 base;
            float edge = 1.0;
            float glow = 0.0;
            if (top < 0.5 && skinCoord.y < 0.0)
            {
                base = cliffColor;
            }
            else
            {
                vec4 cell = texelFetch(cells, ivec2(floor(cellCoord)), 0);
                int slot = int(cell.r * 255.0 + 0.5) - 1;
                if (slot < 0) discard;
                // A slot's colour carries its material's glow where the alpha would be (the surface is opaque).
                vec4 c = slotColor[slot];
                glow = c.a;
        {{(skins ? SkinSampling : "")}}
                base = c.rgb;
                // A cube lifting off leaves its shadowed hollow behind.
                if (cell.g > 0.5) base *= 0.32;
                if (top > 0.5)
                {
                    // A soft seam between cubes, fading out where cubes are too small on screen to show it. A
                    // pixel's size in cells follows from its distance and the eye's height over the tops.
                    vec2 f = fract(cellCoord);
                    float d = min(min(f.x, 1.0 - f.x), min(f.y, 1.0 - f.y));
                    float far = length(fromEye);
                    float aa = far * (seamFootprint.x + far * seamFootprint.y);
                    float strength = 0.16 * clamp(1.0 - aa * 2.5, 0.0, 1.0);
                    edge = 1.0 - strength * (1.0 - smoothstep(0.035, 0.035 + aa + 0.02, d));
                }
            }
            finalColor = vec4(base * edge * (light + vec3(glow)), 1.0);
        }
        """;

    /// <summary>
    /// The vertex normal carries the ball's heading, not a surface normal, and a length of 0.001 or
    /// less means no face is painted. Corners must span -1 to 1, since both fragments that read
    /// them discard outside the unit circle. In BallFragment a corner of (0.6, 0) gives the normal
    /// 0.6 camRight + 0.8 camBack, which needs the camera axes to be perpendicular and of unit
    /// length.
    /// </summary>
    public const string BallVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 corner;
        out vec3 facing;
        out vec4 fragColor;
        void main()
        {
            corner = vertexTexCoord;
            facing = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The quad faces the camera; each pixel works out the point of the ball it shows, lights it, and paints
    // two eyes and a smile on the side the ball is heading.
    public const string BallFragment = """
        #version 330
        in vec2 corner;
        in vec3 facing;
        in vec4 fragColor;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camBack;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        out vec4 finalColor;
        void main()
        {
            float r2 = dot(corner, corner);
            if (r2 > 1.0) discard;
            vec3 n = normalize(corner.x * camRight + corner.y * camUp + sqrt(1.0 - r2) * camBack);
            vec3 base = fragColor.rgb;
            vec3 f = facing;
            float fl = length(f);
            if (fl > 0.001)
            {
                f /= fl;
                vec3 side = normalize(cross(vec3(0.0, 1.0, 0.0), f) + vec3(1e-4, 0.0, 0.0));
                vec3 up = cross(f, side);
                vec3 e1 = normalize(f + 0.36 * side + 0.32 * up);
                vec3 e2 = normalize(f - 0.36 * side + 0.32 * up);
                float d = max(dot(n, e1), dot(n, e2));
                if (d > 0.962) base = d > 0.984 ? vec3(0.06) : vec3(0.97);
                // The smile: a band below the eyes, across the front.
                float across = dot(n, side);
                float below = dot(n, up);
                float front = dot(n, f);
                if (front > 0.7 && abs(across) < 0.32 && below < -0.12 - 0.9 * across * across + 0.05 && below > -0.2 - 0.9 * across * across - 0.02)
                    base = vec3(0.08);
            }
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base * (ambient + sunColor * sun);
            // A little gloss, so the balls read as balls and not as discs.
            vec3 h = normalize(-sunDirection + camBack);
            lit += vec3(0.35) * pow(max(dot(n, h), 0.0), 24.0);
            finalColor = vec4(lit, 1.0);
        }
        """;

    /// <summary>A soft round shadow on the ground under each ball (drawn blended, without writing depth).</summary>
    public const string ShadowFragment = """
        #version 330
        in vec2 corner;
        in vec3 facing;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float r2 = dot(corner, corner);
            if (r2 > 1.0) discard;
            float a = (1.0 - r2) * (1.0 - r2) * fragColor.a;
            finalColor = vec4(0.0, 0.0, 0.0, a);
        }
        """;

    // The sea's four wave trains are plane waves, so their phases are linear over the sea's plane: the vertices
    // work them out (in whole turns) and the rasteriser interpolates them exactly, leaving each pixel only a
    // cheap periodic curve per train. The position relative to the eye comes along the same way, for the
    // size of a pixel on the sea.
    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform float time;
        uniform vec3 eyeLocal;
        out vec4 phase;
        out vec3 fromEye;
        void main()
        {
            vec2 p = vertexTexCoord;
            phase = (vec4(dot(p, vec2(0.83, 0.55)) * 1.3, dot(p, vec2(-0.42, 0.91)) * 2.1,
                          dot(p, vec2(0.97, -0.26)) * 3.7, dot(p, vec2(-0.71, -0.70)) * 7.9)
                     + time * vec4(1.1, -1.4, 2.0, 2.9)) * 0.15915494;
            fromEye = vertexPosition - eyeLocal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The short trains fade out where a pixel spans too much sea to show them, instead of shimmering. A pixel's
    // footprint on a flat sea follows from its distance and the eye's height above the water (no derivatives).
    public const string WaterFragment = """
        #version 330
        in vec4 phase;
        in vec3 fromEye;
        uniform vec4 colDiffuse;
        uniform vec3 sunColor;
        uniform vec2 footprint;
        out vec4 finalColor;
        void main()
        {
            float d2 = dot(fromEye, fromEye);
            float perPixel = footprint.x * sqrt(d2 * (d2 + footprint.y));
            float detail = clamp(1.4 - perPixel * 2.0, 0.0, 1.0);
            float fine = clamp(1.2 - perPixel * 6.0, 0.0, 1.0);
            // sin of a whole number of turns, as a parabola per half turn: within a twentieth of the curve.
            vec4 u = fract(phase) * 2.0 - 1.0;
            vec4 s = 4.0 * u * (abs(u) - 1.0);
            float w = dot(s, vec4(0.45, 0.28, 0.2 * detail, 0.14 * fine));
            float crest = smoothstep(0.55, 0.95, w) * (0.4 + 0.6 * detail);
            vec3 deep = colDiffuse.rgb * 0.8;
            vec3 c = mix(deep, colDiffuse.rgb * 1.08, 0.5 + 0.35 * w) + crest * vec3(0.16, 0.2, 0.22) * sunColor;
            finalColor = vec4(c, 1.0);
        }
        """;
}
