namespace BistroBloom.Desktop;

/// <summary>The scene's one shader: soft sun light with a sky/ground ambient, a touch of highlight and rim.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform float twoSided;
        uniform sampler2D texture1;
        uniform mat4 lightVP;
        uniform float shadowStrength;
        // World size of one shadow-map texel, and the depth range of the light's box.
        uniform vec2 shadowScale;
        out vec4 finalColor;

        // Gamma 2 instead of 2.2: the look is the same and a software renderer is spared two pow() per pixel.
        vec3 toLinear(vec3 c) { return c * c; }
        vec3 toScreen(vec3 c) { return sqrt(c); }

        // 1 in the light, 0 in full shadow. A 3 x 3 texel box of depth comparisons, weighted bilinearly by where
        // the point falls between texels, so the edge is soft and does not step with the texel grid.
        float sunlight(vec3 pos, vec3 n, float ndl)
        {
            if (shadowStrength <= 0.0 || ndl <= 0.0) return 1.0;
            // Pushing the point off its surface (more at grazing light) keeps a face from shadowing itself.
            float texelWorld = shadowScale.x;
            vec4 lp = lightVP * vec4(pos + n * texelWorld * (1.5 + 2.5 * (1.0 - ndl)), 1.0);
            vec3 c = lp.xyz / lp.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            ivec2 size = textureSize(texture1, 0);
            vec2 uv = c.xy * vec2(size) - 0.5;
            vec2 cell = floor(uv);
            vec2 f = uv - cell;
            float bias = 1.5 * texelWorld / shadowScale.y;
            float lit = 0.0;
            for (int y = -1; y <= 2; y++)
            {
                float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                for (int x = -1; x <= 2; x++)
                {
                    float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                    ivec2 at = clamp(ivec2(cell) + ivec2(x, y), ivec2(0), size - 1);
                    lit += (c.z - bias <= texelFetch(texture1, at, 0).r ? 1.0 : 0.0) * wx * wy;
                }
            }
            return lit / 9.0;
        }

        void main()
        {
            if (unlit > 0.5) { finalColor = colDiffuse; return; }
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPos);
            if (twoSided > 0.5 && dot(n, v) < 0.0) n = -n;
            vec3 l = normalize(-lightDir);
            vec3 base = toLinear(colDiffuse.rgb);

            // Half-wrapped diffuse keeps the shadow side soft instead of black.
            float ndl = dot(n, l);
            float sun = sunlight(fragPos, n, ndl);
            float diffuse = clamp(ndl * 0.8 + 0.2, 0.0, 1.0) * mix(1.0 - shadowStrength, 1.0, sun);
            float sky = n.y * 0.5 + 0.5;
            vec3 ambient = toLinear(ambientColor) * mix(0.55, 1.0, sky);
            vec3 sunColor = toLinear(lightColor);

            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), 40.0) * 0.12 * step(0.0, ndl) * sun;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;

            vec3 lit = base * (ambient + sunColor * diffuse * 0.85) + sunColor * spec + rim * (ambient + 0.25);
            // Gentle shoulder instead of a hard clip on the brightest faces.
            lit = lit / (1.0 + max(lit - 0.8, 0.0) * 0.6);
            finalColor = vec4(toScreen(lit), colDiffuse.a);
        }
        """;

    /// <summary>The shadow pass: position only, depth is all that is kept.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
