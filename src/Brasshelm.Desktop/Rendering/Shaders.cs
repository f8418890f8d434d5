namespace Brasshelm.Desktop.Rendering;

/// <summary>Our GLSL 330 shaders: lit, fogged, instanced meshes; and the sky.</summary>
internal static class Shaders
{
    /// <summary>
    /// Instanced mesh vertex shader; the light and the fog are worked out here, per corner, so that a
    /// pixel costs one multiply-add. The instance matrix is column-major with an unused bottom row; it
    /// carries the part's colour: row[0] = RGB packed as an integer 0..2^24-1 (exact in a float),
    /// row[1] = alpha, row[2] = flags (1 unlit, 2 no fog, 4 lit by its faces). The row is reset before use.
    /// A mesh lit by its faces has each face's normal on the corner its triangles end with
    /// (<see cref="MeshBuilder.ProvokeByFaces"/>), the one a flat output is taken from: its faces get
    /// one colour each, as lighting by the true face normal gives, and the fog over them still varies
    /// by corner.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        flat out vec3 fragFace;  // a face's lit colour (meshes lit by faces), else black
        out float fragKeep;      // the share of that colour the fog leaves
        out vec4 fragRest;       // the smooth lit and fogged colour, or the fog over a face; alpha
        void main()
        {
            mat4 m = instanceTransform;
            vec3 extra = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            uint rgb = uint(round(extra.x)); // a 24-bit integer is exact in a float; +0.5 would push 0xFFFFFF over 2^24
            vec3 c = vec3(float((rgb >> 16u) & 255u), float((rgb >> 8u) & 255u), float(rgb & 255u)) / 255.0;
            vec4 base = vec4(c, extra.y) * vertexColor;
            int flags = int(extra.z + 0.5);
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 col = base.rgb;
            if ((flags & 1) == 0)
            {
                // Inverse-transpose of rotation*scale without an inverse: each column over its squared length.
                mat3 a = mat3(m);
                vec3 n = normalize(a[0] * (vertexNormal.x / max(dot(a[0], a[0]), 1e-12))
                                 + a[1] * (vertexNormal.y / max(dot(a[1], a[1]), 1e-12))
                                 + a[2] * (vertexNormal.z / max(dot(a[2], a[2]), 1e-12)));
                // Wrapped diffuse keeps the shadow side soft; the hemisphere term makes faces that
                // look at the sky a little cooler and brighter than those facing the ground.
                float diffuse = clamp(dot(n, -lightDir) * 0.85 + 0.15, 0.0, 1.0);
                float hemi = 0.72 + 0.38 * (n.y * 0.5 + 0.5);
                col *= ambientColor * hemi + lightColor * diffuse;
            }
            float keep = (flags & 2) == 0 ? exp(-fogDensity * length(world.xyz - viewPos)) : 1.0;
            bool faces = (flags & 4) != 0;
            fragFace = faces ? col : vec3(0.0);
            fragKeep = keep;
            fragRest = vec4(faces ? fogColor * (1.0 - keep) : mix(fogColor, col, keep), base.a);
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        flat in vec3 fragFace;
        in float fragKeep;
        in vec4 fragRest;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragFace * fragKeep + fragRest.rgb, fragRest.a);
        }
        """;

    /// <summary>
    /// The sky is a quad given straight in clip space at the far plane, drawn after the opaque models:
    /// the depth test then skips every pixel they cover before the sky's shading runs.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 fragUv;
        void main()
        {
            fragUv = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>Gradient sky with a sun disc and glow; the band at the horizon fades into the fog colour.</summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragUv;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunCos;
        uniform vec3 fogColor;
        uniform float haze;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = fragUv * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
            float y = dir.y;
            // Whole powers by multiplying: each pow costs a logarithm and an exponential, and a
            // software rasteriser may work out both sides of a branch.
            float b = 1.0 + min(y, 0.0), b2 = b * b;
            vec3 col = y >= 0.0 ? mix(horizon, zenith, pow(max(y, 0.0), 0.55)) : mix(horizon, ground, 1.0 - b2 * b2 * b2);
            col = mix(col, fogColor, haze * exp(-abs(y) * 9.0));
            float c = dot(dir, sunDir);
            float c1 = max(c, 0.0), c2 = c1 * c1, c4 = c2 * c2, c8 = c4 * c4, c16 = c8 * c8, c32 = c16 * c16;
            float c64 = c32 * c32, c128 = c64 * c64, c256 = c128 * c128;
            float glow = c256 * c32 * c8 * c4 * 0.6 + c16 * c8 * 0.22 + c4 * 0.06; // c^300, c^24, c^4
            col += sunColor * glow * step(-0.05, y);
            float aa = max(fwidth(c), 1e-5);
            float disc = smoothstep(sunCos - aa, sunCos + aa, c);
            col = mix(col, sunColor, disc);
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// Parts of the screen under opaque UI, given straight in clip space at the near plane: drawn before
    /// the world, they fail every later depth test there, so nothing behind them is shaded.
    /// </summary>
    public const string CoverVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, -1.0, 1.0);
        }
        """;

    public const string CoverFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0, 0.0, 0.0, 1.0);
        }
        """;
}
