namespace BistroBloom.Desktop;

/// <summary>The scene's one shader: soft sun light with a sky/ground ambient, a touch of highlight and rim.</summary>
internal static class Shaders
{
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
        #ifdef HARDWARE_SHADOW
        uniform sampler2DShadow texture1;
        #else
        uniform sampler2D texture1;
        #endif
        uniform mat4 lightTexture;
        uniform float shadowStrength;
        // World size of one shadow-map texel, and the depth range of the light's box.
        uniform vec2 shadowScale;
        out vec4 finalColor;

        // Gamma 2 instead of 2.2: the look is the same and a software renderer is spared two pow() per pixel.
        vec3 toLinear(vec3 c) { return c * c; }
        vec3 toScreen(vec3 c) { return sqrt(c); }

        // 1 in the light, 0 in full shadow: the depth compared with the four texels around the point, blended by
        // where the point falls between them, so that the edge is soft and does not step with the texel grid (the map
        // has about one texel per two pixels). With hardware comparison that is one lookup; without, four texels.
        float sunlight(vec3 n, float ndl)
        {
            if (shadowStrength <= 0.0 || ndl <= 0.0) return 1.0;
            // Pushing the point off its surface (more at grazing light) keeps a face from shadowing itself.
            float texelWorld = shadowScale.x;
            vec3 c = fragLight + mat3(lightTexture) * (n * (texelWorld * (1.5 + 2.5 * (1.0 - ndl))));
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float depth = c.z - 1.5 * texelWorld / shadowScale.y;
        #ifdef HARDWARE_SHADOW
            return texture(texture1, vec3(c.xy, depth));
        #else
            ivec2 size = textureSize(texture1, 0);
            vec2 uv = c.xy * vec2(size) - 0.5;
            vec2 cell = floor(uv);
            vec2 f = uv - cell;
            ivec2 base = ivec2(cell);
            ivec2 last = size - 1;
            float a = depth <= texelFetch(texture1, clamp(base, ivec2(0), last), 0).r ? 1.0 : 0.0;
            float b = depth <= texelFetch(texture1, clamp(base + ivec2(1, 0), ivec2(0), last), 0).r ? 1.0 : 0.0;
            float d = depth <= texelFetch(texture1, clamp(base + ivec2(0, 1), ivec2(0), last), 0).r ? 1.0 : 0.0;
            float e = depth <= texelFetch(texture1, clamp(base + ivec2(1, 1), ivec2(0), last), 0).r ? 1.0 : 0.0;
            return mix(mix(a, b, f.x), mix(d, e, f.x), f.y);
        #endif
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
            // Gentle shoulder instead of a hard clip on the brightest faces.
            lit = lit / (1.0 + max(lit - 0.8, 0.0) * 0.6);
            finalColor = vec4(toScreen(lit), albedo.a);
        }
        """;

    /// <summary>The lit shader for a shadow map that compares in hardware (sampler2DShadow).</summary>
    public static string LitFragmentWith(bool hardwareShadow) =>
        hardwareShadow ? LitFragment.Replace("#version 330\n", "#version 330\n#define HARDWARE_SHADOW\n", StringComparison.Ordinal) : LitFragment;

    /// <summary>The shadow pass: position only, depth is all that is kept.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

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
