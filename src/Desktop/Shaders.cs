/*
 * Holds the GLSL sources for drawing the scene with sun shadows, as strings that the caller
 * compiles. The depth pair fills the shadow maps in ShadowMap, the lit pair shades shapes against
 * them, the room fragment puts a stored picture back with this frame's shadows over it, and the
 * composite fragment smooths edges on the way to the screen. LitFragment and RoomFragment use
 * SHADOW_SAMPLER and shadowLookup without defining them, so they compile only after passing
 * through their With methods. They also share a contract: the alpha LitFragment writes while
 * roomImage is set is the light ratio RoomFragment reads, not opacity.
 */
namespace BistroBloom.Desktop;

/// <summary>The scene's one shader: soft sun light with a sky/ground ambient, a touch of highlight and rim.</summary>
internal static class Shaders
{
    /// <summary>
    /// gl_Position must keep the form mvp * vec4(vertexPosition, 1.0) that DepthVertex uses: the
    /// invariant qualifier only guarantees equal results for equal expressions fed equal inputs, so
    /// rewriting one side alone can make the depths differ. The normal is transformed with w = 0,
    /// which drops any translation, and LitFragment normalises it again because interpolating
    /// between unit normals shortens them. fragLight is cut to three components with no division by
    /// w, which holds only while lightTexture is affine, as with the orthographic box ShadowMap.Fit
    /// builds. The out names and types must match the in declarations of LitFragment.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        // The depth pass places vertices with the same arithmetic: both must land on exactly the same depth.
        invariant gl_Position;
        uniform mat4 matNormal;
        // World to the shadow map's texture coordinates and depth (0..1): the light's box is orthographic, so the
        // position there varies linearly across a triangle and is worked out per vertex.
        uniform mat4 lightTexture;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragLight = vec3(lightTexture * vec4(fragPos, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The wrapped diffuse gives 1.0 for ndl 1, 0.2 for ndl 0 and nothing from ndl -0.25 down.
    /// sunlight skips the maps for faces turned away, since shadowStrength would otherwise darken
    /// their wrapped light a second time. Its push along the normal grows from 1.5 texels facing
    /// the sun to 4 at grazing light, and points outside the light's box count as lit. In the room
    /// picture, lit0 has no highlight because spec is multiplied by sun, and alpha 1 means a moving
    /// caster changes nothing there. The ratio is taken before the shoulder, which turns 1.8 into
    /// 1.8 / 1.6 = 1.125.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        // The shape's colour: per vertex in merged meshes, from the material for a shape drawn on its own.
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        // Sun and ambient colours come already in linear light (squared, see toLinear).
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform float twoSided;
        // The room's casters (drawn once) and the others (drawn each frame): a point is lit by the product of both.
        uniform SHADOW_SAMPLER texture1;
        uniform SHADOW_SAMPLER texture2;
        uniform mat4 lightTexture;
        uniform float shadowStrength;
        // World size of one shadow-map texel, and the depth range of the light's box.
        uniform vec2 shadowScale;
        // 1 while the room's picture is drawn: only the room's casters count, and alpha says how much of the colour
        // would be left in full shadow (the moving casters' shadows are laid over the picture from it).
        uniform float roomImage;
        out vec4 finalColor;

        // Gamma 2 instead of 2.2: the look is the same and a software renderer is spared two pow() per pixel.
        vec3 toLinear(vec3 c) { return c * c; }
        vec3 toScreen(vec3 c) { return sqrt(c); }

        // 1 in the light, 0 in full shadow (see shadowLookup). The point is pushed off its surface (more at grazing
        // light), which keeps a face from shadowing itself.
        float sunlight(vec3 n, float ndl)
        {
            if (shadowStrength <= 0.0 || ndl <= 0.0) return 1.0;
            float texelWorld = shadowScale.x;
            vec3 c = fragLight + mat3(lightTexture) * (n * (texelWorld * (1.5 + 2.5 * (1.0 - ndl))));
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float depth = c.z - 1.5 * texelWorld / shadowScale.y;
            float room = shadowLookup(texture1, c.xy, depth);
            return roomImage > 0.5 ? room : room * shadowLookup(texture2, c.xy, depth);
        }

        void main()
        {
            vec4 albedo = colDiffuse * fragColor;
            if (unlit > 0.5) { finalColor = albedo; return; }
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPos);
            if (twoSided > 0.5 && dot(n, v) < 0.0) n = -n;
            // lightDir comes normalised.
            vec3 l = -lightDir;
            vec3 base = toLinear(albedo.rgb);

            // Half-wrapped diffuse keeps the shadow side soft instead of black.
            float ndl = dot(n, l);
            float sun = sunlight(n, ndl);
            float diffuse = clamp(ndl * 0.8 + 0.2, 0.0, 1.0) * mix(1.0 - shadowStrength, 1.0, sun);
            float sky = n.y * 0.5 + 0.5;
            vec3 ambient = ambientColor * mix(0.55, 1.0, sky);
            vec3 sunColor = lightColor;

            vec3 h = normalize(l + v);
            // Powers by multiplication (x^40 and x^3): the same numbers, far cheaper than pow() on a CPU renderer.
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1;
            float s8 = s2 * s2 * s2 * s2;
            float s32 = s8 * s8 * s8 * s8;
            float spec = s32 * s8 * 0.12 * step(0.0, ndl) * sun;
            float r1 = 1.0 - max(dot(n, v), 0.0);
            float rim = r1 * r1 * r1 * 0.18;

            vec3 lit = base * (ambient + sunColor * diffuse * 0.85) + sunColor * spec + rim * (ambient + 0.25);
            float alpha = albedo.a;
            if (roomImage > 0.5)
            {
                // The light is a straight line in the sun's share: in full shadow (sun 0) the colour would be lit0;
                // a share s of this pixel's light is then lit0 + (lit - lit0) * s, which the overlay works out from
                // this one ratio.
                vec3 lit0 = base * (ambient + sunColor * clamp(ndl * 0.8 + 0.2, 0.0, 1.0) * (1.0 - shadowStrength) * 0.85) + rim * (ambient + 0.25);
                const vec3 luma = vec3(0.299, 0.587, 0.114);
                alpha = shadowStrength > 0.0 && ndl > 0.0 && sun > 0.0 ? clamp(dot(lit0, luma) / max(dot(lit, luma), 1e-5), 0.0, 1.0) : 1.0;
            }
            // Gentle shoulder instead of a hard clip on the brightest faces.
            lit = lit / (1.0 + max(lit - 0.8, 0.0) * 0.6);
            finalColor = vec4(toScreen(lit), alpha);
        }
        """;

    /// <summary>
    /// The shadow lookup shared by the lit shader and the room's overlay: the depth compared with the four texels
    /// around the point, blended by where the point falls between them, so that the edge is soft and does not step
    /// with the texel grid (the map has about one texel per two pixels). With hardware comparison that is one lookup;
    /// without, four texels.
    /// </summary>
    private const string ShadowLookup = """
        #ifdef HARDWARE_SHADOW
        #define SHADOW_SAMPLER sampler2DShadow
        float shadowLookup(sampler2DShadow map, vec2 uv, float depth) { return texture(map, vec3(uv, depth)); }
        #else
        #define SHADOW_SAMPLER sampler2D
        float shadowLookup(sampler2D map, vec2 at, float depth)
        {
            ivec2 size = textureSize(map, 0);
            vec2 uv = at * vec2(size) - 0.5;
            vec2 cell = floor(uv);
            vec2 f = uv - cell;
            ivec2 base = ivec2(cell);
            ivec2 last = size - 1;
            float a = depth <= texelFetch(map, clamp(base, ivec2(0), last), 0).r ? 1.0 : 0.0;
            float b = depth <= texelFetch(map, clamp(base + ivec2(1, 0), ivec2(0), last), 0).r ? 1.0 : 0.0;
            float d = depth <= texelFetch(map, clamp(base + ivec2(0, 1), ivec2(0), last), 0).r ? 1.0 : 0.0;
            float e = depth <= texelFetch(map, clamp(base + ivec2(1, 1), ivec2(0), last), 0).r ? 1.0 : 0.0;
            return mix(mix(a, b, f.x), mix(d, e, f.x), f.y);
        }
        #endif

        """;

    /// <summary>A shader with the shadow lookup, for a shadow map that compares in hardware (sampler2DShadow) or not.</summary>
    private static string WithShadowLookup(string shader, bool hardwareShadow) =>
        shader.Replace("#version 330\n", "#version 330\n" + (hardwareShadow ? "#define HARDWARE_SHADOW\n" : "") + ShadowLookup, StringComparison.Ordinal);

    /// <summary>
    /// The lookup is spliced in straight after the version line, because GLSL wants #version first
    /// and the define has to precede the #ifdef that tests it. The match is exact, including the
    /// bare \n: without it Replace returns the text unchanged and SHADOW_SAMPLER stays undefined.
    /// Pass ShadowMap.HardwareCompare, as a sampler2DShadow needs a texture with comparison
    /// switched on, and a plain sampler2D one without. In the four-texel form, 0.5 across a 1024
    /// map becomes 512 - 0.5 = 511.5, so texels 511 and 512 weigh half each; if only one column
    /// passes the comparison, the result is 0.5.
    /// </summary>
    public static string LitFragmentWith(bool hardwareShadow) => WithShadowLookup(LitFragment, hardwareShadow);

    /// <summary>
    /// The room's picture put back under this frame's shapes: its colour, and its depth (for the shapes drawn next to
    /// be hidden by it), with the shadows of this frame's casters laid over it (texture2, the same map the lit shader
    /// reads): where they fall, the colour is darkened as the lit shader would have, from the share of its light the
    /// picture's alpha says full shadow leaves.
    /// </summary>
    public const string RoomFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D roomDepth;
        uniform SHADOW_SAMPLER texture2;
        // From the window's pixels (0..1 both ways, depth 0..1) to the shadow map's coordinates and depth.
        uniform mat4 screenToLight;
        uniform vec2 screenSize;
        uniform float depthBias;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec4 room = texelFetch(texture0, p, 0);
            float depth = texelFetch(roomDepth, p, 0).r;
            gl_FragDepth = depth;
            if (room.a < 0.999)
            {
                vec4 l = screenToLight * vec4(gl_FragCoord.xy / screenSize, depth, 1.0);
                vec3 c = l.xyz / l.w;
                if (c.x > 0.0 && c.x < 1.0 && c.y > 0.0 && c.y < 1.0 && c.z < 1.0)
                {
                    float sun = shadowLookup(texture2, c.xy, c.z - depthBias);
                    room.rgb *= sqrt(room.a + (1.0 - room.a) * sun);
                }
            }
            finalColor = vec4(room.rgb, 1.0);
        }
        """;

    /// <summary>
    /// Takes the same flag as LitFragmentWith, since both programs read this frame's map through
    /// texture2. The darkening is a square root because the picture holds colours already passed
    /// through toScreen: with alpha 0.36 and sun 0 the stored colour is multiplied by 0.6, which is
    /// 0.36 in linear light; with sun 0.5 the factor is sqrt(0.68), about 0.82. Pixels with alpha
    /// of 0.999 or more skip the lookup but still write their depth, which later shapes are tested
    /// against. Here l is divided by w, unlike fragLight, because undoing a perspective camera
    /// leaves w other than 1. The output alpha is reset to 1.
    /// </summary>
    public static string RoomFragmentWith(bool hardwareShadow) => WithShadowLookup(RoomFragment, hardwareShadow);

    /// <summary>The shadow pass: position only, depth is all that is kept.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour goes nowhere, as ShadowMap attaches only a depth texture to its framebuffers; the
    /// stored value is the rasteriser's own depth, since gl_FragDepth is not written. LitFragment
    /// compares against that depth less a bias of 1.5 texels, expressed as a fraction of the box's
    /// depth: with a radius of 10 and 1000 texels a side, ShadowMap.Scale is (0.02, 21.99) and the
    /// bias 0.03 / 21.99, about 0.0014. If this pair fails to compile, raylib hands back its
    /// default shader, which ShadowMap detects by its id and reports through Ready as false.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// The scene put on the screen where the window has no multisampling, its edges smoothed: along a luma edge the
    /// pixel is blended with its neighbours across it (the well-known FXAA scheme in its cheap nine-tap form); flat
    /// areas are copied.
    /// </summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        const float reduceMin = 1.0 / 128.0;
        const float reduceMul = 1.0 / 8.0;
        const float spanMax = 8.0;

        vec3 smoothedScene(vec2 uv)
        {
            // The four diagonal neighbours and the pixel itself, read whole (no filtering): the cheapest reads there are.
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(uv * vec2(size));
            ivec2 last = size - 1;
            vec3 rgbM = texelFetch(texture0, p, 0).rgb;
            float lumaNW = dot(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb, toLuma);
            float lumaNE = dot(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb, toLuma);
            float lumaSW = dot(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb, toLuma);
            float lumaSE = dot(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb, toLuma);
            float lumaM = dot(rgbM, toLuma);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            if (lumaMax - lumaMin < max(0.0312, lumaMax * 0.125)) return rgbM;

            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float dirReduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * (0.25 * reduceMul), reduceMin);
            float rcpDirMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + dirReduce);
            dir = clamp(dir * rcpDirMin, vec2(-spanMax), vec2(spanMax)) / vec2(size);

            vec3 rgbA = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lumaB = dot(rgbB, toLuma);
            return lumaB < lumaMin || lumaB > lumaMax ? rgbA : rgbB;
        }

        void main() { finalColor = vec4(smoothedScene(fragTexCoord), 1.0); }
        """;
}
