namespace Sugarworks.Desktop.Rendering;

/// <summary>The GLSL of the front end's shaders (OpenGL 3.3 core, which llvmpipe runs).</summary>
public static class ShaderSources
{
    /// <summary>
    /// Lit meshes drawn one by one: Raylib fills mvp, matModel and matNormal per draw. The light
    /// is worked out per vertex: on a software rasteriser the fragment shader is the cost, and on
    /// low-poly candy shapes smooth vertex lighting looks the same. A merged mesh brings each
    /// surface's colour as its vertex colour; other meshes read the default white.
    /// </summary>
    public static string LitVertex(bool plain) => Header(plain) + """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            shade(world, n, colDiffuse * vertexColor, gl_Position.w);
        }
        """;

    /// <summary>
    /// What both surface forms share: one sun, a sky/ground ambient and a faint rim towards the eye
    /// (1 everywhere when unlit), then fog into the sky colour by depth from the eye. A plain
    /// surface (no texture) gets its whole colour here, fog included, so its fragment shader only
    /// writes it; a textured one passes its light and colour on with how far into the fog range its
    /// vertex lies. That share is linear in the depth (the clip position's w), so it carries across
    /// a large ground slab exactly, and only the clamp and the square are left to each pixel.
    /// </summary>
    static string Header(bool plain) => """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float lighting;
        vec3 lightAt(vec3 position, vec3 n)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float rim = pow(1.0 - max(dot(n, normalize(viewPos - position)), 0.0), 3.0) * 0.18;
            return mix(vec3(1.0), ambient + lightColor * (diffuse + rim), lighting);
        }
        """ + FogAt + (plain ? """
        out vec4 fragColor;
        void shade(vec3 world, vec3 n, vec4 colour, float depth)
        {
            fragColor = vec4(mix(colour.rgb * lightAt(world, n), fogColor, fogOf(fogShare(depth))), colour.a);
        }

        """ : """
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;
        void shade(vec3 world, vec3 n, vec4 colour, float depth)
        {
            fragFog = fogShare(depth);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vec4(colour.rgb * lightAt(world, n), colour.a);
        }

        """);

    /// <summary>A plain surface: the colour the vertices worked out, as it is.</summary>
    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// How far a depth lies into the fog range (0 at its start, 1 at its end; beyond both as it is),
    /// and the fog that share gives: none before the range, rising as a square to all of it.
    /// </summary>
    const string FogAt = """
        float fogShare(float depth) { return (depth - fogRange.x) / (fogRange.y - fogRange.x); }
        float fogOf(float share) { float f = clamp(share, 0.0, 1.0); return f * f; }

        """;

    /// <summary>A textured surface: the texture under the vertex light and colour, then the fog into the sky colour.</summary>
    public const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        """ + FogAt + """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(base.rgb, fogColor, fogOf(fragFog)), base.a);
        }
        """;

    /// <summary>
    /// The progress bar: a rounded rectangle of the back colour with a border, and inside it a
    /// rounded fill from the left up to the fill amount, shaded from the start to the end colour
    /// by the gradient amount and tinted by the main colour. Sizes are fractions of half the
    /// shorter side, measured in the bar's own pixels (_Size), so the shape keeps its proportions.
    /// </summary>
    public const string ProgressBarFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 _MainColor;
        uniform vec4 _StartColor;
        uniform vec4 _EndColor;
        uniform vec4 _BackColor;
        uniform float _Gradient;
        uniform float _Roundness;
        uniform float _BorderSize;
        uniform float _FillAmount;
        uniform vec4 _Size;
        out vec4 finalColor;
        float roundedBox(vec2 p, vec2 halfSize, float radius)
        {
            vec2 q = abs(p) - halfSize + radius;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
        }
        void main()
        {
            vec2 size = max(abs(_Size.xy), vec2(1.0));
            vec2 p = (fragTexCoord - 0.5) * size;
            float halfMin = 0.5 * min(size.x, size.y);
            float radius = clamp(_Roundness, 0.0, 1.0) * halfMin;
            float border = clamp(_BorderSize, 0.0, 1.0) * halfMin;
            // Coverage of a signed distance over about one pixel, for smooth edges.
            float pixel = max(fwidth(p.x), 0.0001);
            float outer = clamp(0.5 - roundedBox(p, size * 0.5, radius) / pixel, 0.0, 1.0);
            vec2 innerHalf = max(size * 0.5 - border, vec2(0.0));
            float inner = clamp(0.5 - roundedBox(p, innerHalf, max(radius - border, 0.0)) / pixel, 0.0, 1.0);
            float fillEdge = -innerHalf.x + 2.0 * innerHalf.x * clamp(_FillAmount, 0.0, 1.0);
            float fill = inner * clamp(0.5 + (fillEdge - p.x) / pixel, 0.0, 1.0);
            float along = clamp((p.x + innerHalf.x) / max(2.0 * innerHalf.x, 1.0), 0.0, 1.0);
            vec4 shaded = mix(_StartColor, mix(_StartColor, _EndColor, along), clamp(_Gradient, 0.0, 1.0)) * _MainColor;
            // A soft sheen on the upper half of the fill.
            float sheen = clamp(-p.y / max(innerHalf.y, 1.0), 0.0, 1.0) * 0.18;
            shaded.rgb = mix(shaded.rgb, vec3(1.0), sheen);
            vec4 color = mix(_BackColor, shaded, fill);
            finalColor = vec4(color.rgb, color.a * outer) * fragColor;
        }
        """;

    /// <summary>
    /// The cheap edge filter: where a pixel differs sharply from its four neighbours (an edge), it
    /// is blended towards their average, so stair steps soften; flat areas pass untouched. The
    /// picture is the window's size, so each pixel reads its own texel and its neighbours' by
    /// whole texel (no filtering, no wrapping: on a software rasteriser the cheapest read there is);
    /// the window's border rows read their inner neighbour twice.
    /// </summary>
    public const string EdgeFilterFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), size - 1);
            ivec2 lo = max(p - 1, ivec2(0)), hi = min(p + 1, size - 1);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, ivec2(p.x, hi.y), 0).rgb;
            vec3 s = texelFetch(texture0, ivec2(p.x, lo.y), 0).rgb;
            vec3 e = texelFetch(texture0, ivec2(hi.x, p.y), 0).rgb;
            vec3 w = texelFetch(texture0, ivec2(lo.x, p.y), 0).rgb;
            float lm = luma(m), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float darkest = min(lm, min(min(ln, ls), min(le, lw)));
            float brightest = max(lm, max(max(ln, ls), max(le, lw)));
            float edge = clamp((brightest - darkest - 0.04) * 4.0, 0.0, 1.0);
            finalColor = vec4(mix(m, (n + s + e + w + m) * 0.2, edge * 0.7), 1.0) * fragColor;
        }
        """;

    /// <summary>
    /// A figure's silhouette: each vertex moved towards the eye along its line of sight by
    /// <c>pull</c> units, so it lands on the same pixel with a nearer depth.
    /// </summary>
    public const string SilhouetteVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float pull;
        out vec4 colour;
        void main()
        {
            colour = vertexColor;
            vec4 v = matView * matModel * vec4(vertexPosition, 1.0);
            float d = length(v.xyz);
            v.xyz *= max(d - pull, 0.05) / max(d, 0.0001);
            gl_Position = matProjection * v;
        }
        """;

    public const string SilhouetteFragment = """
        #version 330
        in vec4 colour;
        out vec4 finalColor;
        void main() { finalColor = colour; }
        """;
}
