namespace Shadeborn.Desktop.Rendering;

/// <summary>GLSL 330 sources of the desktop renderer.</summary>
internal static class Shaders
{
    public const int MaxLamps = 8;
    public const int MaxParts = Shadeborn.Engine.Rendering.PartBatch.MaxParts;

    // Merged meshes of parts: a vertex's part number (second texture coordinates) picks the part's
    // matrix, colour and surface (emission, gloss). Each vertex shader is built with PARTS for merged
    // meshes and without for plain meshes, whose vertices then do no part lookup at all.
    private const string Parts = """
        uniform mat4 partMatrix[32];
        uniform vec4 partColor[32];
        uniform vec4 partSurface[32];
        #ifdef PARTS
        in vec2 vertexTexCoord2;
        uniform int partCount;
        int partOf() { return clamp(int(vertexTexCoord2.x + 0.5), 0, partCount - 1); }
        #else
        int partOf() { return -1; }
        #endif
        // A normal through a part's matrix: exact for rotation with any scale along the part's own axes.
        vec3 partNormal(mat4 m, vec3 n)
        {
            mat3 r = mat3(m);
            return r * (n / max(vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2])), vec3(1e-12)));
        }
        """;

    // The lights, shared by both stages: the vertex stage lights flat faces on the quality levels
    // that light per vertex, the fragment stage everything else. Lamps: lampPos.w range,
    // lampColor.w 1 for spot, lampSpot.w cos of half angle; lampMask picks the lamps that reach the draw.
    private const string Lighting = """
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 dirDirection[2];
        uniform vec3 dirColor[2];
        uniform int dirCount;
        uniform vec4 lampPos[8];
        uniform vec4 lampColor[8];
        uniform vec4 lampSpot[8];
        uniform int lampCount;
        uniform int lampMask;
        uniform float fogDensity;

        // x^p for a highlight, by a rational curve that stays close to it: far cheaper than pow on a
        // software rasteriser, where every corner of the scene runs it for each light.
        float highlight(float x, float p) { return x / (p - p * x + x); }

        // Adds the lights at P (normal N, towards the viewer V) into light and spec, the lamps' share
        // into lamp; sun scales the first light.
        void shade(vec3 P, vec3 N, vec3 V, float gloss, float sun, inout vec3 light, inout vec3 lamp, inout vec3 spec)
        {
            float specPower = mix(8.0, 96.0, gloss);
            for (int i = 0; i < dirCount; i++)
            {
                vec3 L = -dirDirection[i];
                float ndl = max(dot(N, L), 0.0);
                float s = i == 0 ? sun : 1.0;
                light += dirColor[i] * ndl * s;
                if (ndl > 0.0) spec += dirColor[i] * highlight(max(dot(N, normalize(L + V)), 0.0), specPower) * gloss * s;
            }
            if (lampMask == 0) return;
            for (int i = 0; i < lampCount; i++)
            {
                // Out of the loop once no lamp of the mask is left: the rasteriser runs a skipped lamp's
                // work all the same, but a loop every pixel has left ends.
                if ((lampMask >> i) == 0) break;
                if ((lampMask & (1 << i)) == 0) continue;
                vec3 d = lampPos[i].xyz - P;
                float ld = length(d);
                vec3 L = d / max(ld, 1e-4);
                float r = ld / lampPos[i].w;
                float att = clamp(1.0 - r * r, 0.0, 1.0);
                att *= att;
                if (lampColor[i].w > 0.5)
                {
                    float c = dot(-L, lampSpot[i].xyz);
                    att *= smoothstep(lampSpot[i].w, mix(lampSpot[i].w, 1.0, 0.25), c);
                }
                float ndl = max(dot(N, L), 0.0);
                lamp += lampColor[i].rgb * ndl * att;
                if (ndl > 0.0) spec += lampColor[i].rgb * highlight(max(dot(N, normalize(L + V)), 0.0), specPower) * gloss * att;
            }
        }
        """;

    // The window's colour grading, applied as each pixel is shaded so no full-screen pass is needed
    // for it: exposure times colour filter, and the vignette (intensity, smoothness, target size).
    private const string Grading = """
        uniform vec3 gradeScale;
        uniform vec4 vignette;
        vec3 graded(vec3 c)
        {
            c *= gradeScale;
            if (vignette.x > 0.0)
            {
                vec2 uv = gl_FragCoord.xy / vignette.zw;
                float aspect = vignette.z / vignette.w;
                vec2 p = (uv - 0.5) * vec2(aspect, 1.0);
                float d = length(p) / length(vec2(aspect, 1.0) * 0.5);
                c *= 1.0 - vignette.x * smoothstep(1.0 - vignette.y * 1.4, 1.15, d);
            }
            return c;
        }
        """;

    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 emission;
        uniform float glossiness;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragSurface;
        """ + Parts + """
        void main()
        {
            vec4 local = vec4(vertexPosition, 1.0);
            vec3 normal = vertexNormal;
            vec4 tint = vec4(1.0);
            fragSurface = vec4(emission, glossiness);
            int part = partOf();
            if (part >= 0)
            {
                local = partMatrix[part] * local;
                normal = partNormal(partMatrix[part], normal);
                tint = partColor[part];
                fragSurface = partSurface[part];
            }
            fragPosition = (matModel * local).xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * normal);
            fragColor = vertexColor * tint;
            gl_Position = mvp * local;
        }
        """;

    // Lit once per corner. Built with FACES for meshes whose faces share corners (see FlatCorners): a
    // face's light then comes from the one corner GL takes flat values from (the last it is given);
    // FACECOLORS when that corner's colour is the face's too; LAMPS when a lamp reaches the draw.
    // A normal's length scales its face's brightness (the terrain's per-face jitter). Everything the
    // pixel would only blend is folded in at the corners (fog into colour, colour into light), so the
    // pixel interpolates as few values as the mesh needs: on a software rasteriser that is its cost.
    private const string FaceQualifier = """
        #ifdef FACES
        #define FACE flat
        #else
        #define FACE
        #endif

        """;

    // Stage outputs and inputs alike, with IO defined as out or in.
    private const string FlatVaryings = """
        #if defined(FACES) && defined(FACECOLORS)
        // The face's colour as lit, before fog (alpha: the face's).
        flat IO vec4 fragFace;
        IO float fragFog;
        #ifdef LAMPS
        flat IO vec3 fragFaceAlbedo;
        // Lamp light times fog, per corner: a pool of lamp light lit per face shows every face as a tile.
        IO vec3 fragLampFog;
        #endif
        #ifdef SHADOWED
        flat IO vec3 fragFaceSun;
        #endif
        #elif defined(FACES)
        // The face's light (alpha: the face's) and glow; the corners' colour times fog, and the fog.
        flat IO vec4 fragFaceLight;
        flat IO vec3 fragFaceGlow;
        IO vec4 fragFogAlbedo;
        #ifdef LAMPS
        IO vec3 fragLampLit;
        #endif
        #ifdef SHADOWED
        flat IO vec3 fragFaceSun;
        flat IO vec3 fragFaceSunGlow;
        #endif
        #else
        // Separate faces: each corner's colour in full, fog included.
        IO vec4 fragLit;
        #ifdef SHADOWED
        IO vec3 fragSunFog;
        #endif
        #endif
        #ifdef SHADOWED
        // Where the corner lies in the shadow map (its depth less the bias), and on the ground.
        IO vec3 fragShadow;
        IO vec2 fragGround;
        #endif

        """;

    // The map compares and filters its own texels: a lookup is the lit share of the four around the point,
    // so a shadow's edge ramps over one texel instead of stepping from texel to texel.
    private const string ShadowLookup = """
        float sunLit(vec3 p, float bias) { return texture(texture1, vec3(p.xy, p.z - bias)); }

        """;

    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float glossiness;
        uniform vec3 fogColor;
        #ifdef SHADOWED
        uniform mat4 lightVP;
        #endif

        """ + FaceQualifier + "#define IO out\n" + FlatVaryings + Lighting + Parts + """
        void main()
        {
            vec4 local = vec4(vertexPosition, 1.0);
            vec3 normal = vertexNormal;
            vec4 tint = colDiffuse;
            vec3 glow = emission;
            float gloss = glossiness;
            int part = partOf();
            if (part >= 0)
            {
                local = partMatrix[part] * local;
                normal = partNormal(partMatrix[part], normal);
                tint *= partColor[part];
                glow = partSurface[part].xyz;
                gloss = partSurface[part].w;
            }
            float brightness = length(vertexNormal);
            vec3 world = (matModel * local).xyz;
            vec3 N = normalize(mat3(matNormal) * normal);
            vec3 toView = viewPos - world;
            float dist = length(toView);
            vec3 V = toView / max(dist, 1e-4);
            vec3 light = ambient * (0.8 + 0.2 * N.y);
            vec3 spec = vec3(0.0);
            vec3 lamp = vec3(0.0);
            vec4 albedo = tint * vertexColor;
            float fd = fogDensity * dist;
            float fog = exp(-fd * fd);
        #ifdef SHADOWED
            // The sun's share apart, for the pixel to scale by the shadow map.
            shade(world, N, V, gloss, 0.0, light, lamp, spec);
            vec3 sun = vec3(0.0), sunGlow = vec3(0.0);
            float facing = 0.0;
            if (dirCount > 0)
            {
                vec3 L = -dirDirection[0];
                float ndl = max(dot(N, L), 0.0);
                facing = ndl;
                sun = dirColor[0] * ndl * brightness;
                if (ndl > 0.0) sunGlow = dirColor[0] * highlight(max(dot(N, normalize(L + V)), 0.0), mix(8.0, 96.0, gloss)) * gloss;
            }
            // The sun's view is orthographic, so the place in its map blends between corners as it would per pixel.
            // Faces turned from the sun need more bias against self-shadowing speckle.
            fragShadow = (lightVP * vec4(world, 1.0)).xyz * 0.5 + 0.5;
            fragShadow.z -= mix(0.0025, 0.0006, facing);
            fragGround = world.xz;
        #else
            shade(world, N, V, gloss, 1.0, light, lamp, spec);
        #endif
            glow += spec;
        #if defined(FACES) && defined(FACECOLORS)
            fragFace = vec4(albedo.rgb * light * brightness + glow, albedo.a);
            fragFog = fog;
        #ifdef LAMPS
            fragFaceAlbedo = albedo.rgb;
            fragLampFog = lamp * fog;
        #endif
        #ifdef SHADOWED
            fragFaceSun = albedo.rgb * sun + sunGlow;
        #endif
        #elif defined(FACES)
            fragFaceLight = vec4(light * brightness, albedo.a);
            fragFaceGlow = glow;
            fragFogAlbedo = vec4(albedo.rgb * fog, fog);
        #ifdef LAMPS
            fragLampLit = albedo.rgb * lamp * fog;
        #endif
        #ifdef SHADOWED
            fragFaceSun = sun;
            fragFaceSunGlow = sunGlow;
        #endif
        #else
            fragLit = vec4(mix(fogColor, albedo.rgb * (light + lamp) * brightness + glow, fog), albedo.a);
        #ifdef SHADOWED
            fragSunFog = (albedo.rgb * sun + sunGlow) * fog;
        #endif
        #endif
            gl_Position = mvp * local;
        }
        """;

    public const string FlatFragment = """
        #version 330

        """ + FaceQualifier + "#define IO in\n" + FlatVaryings + """
        uniform vec3 fogColor;
        out vec4 finalColor;
        #ifdef SHADOWED
        uniform sampler2DShadow texture1;
        uniform int shadowOn;
        uniform int receiveShadows;
        uniform vec3 shadowCenter;
        uniform float shadowRange;

        float shadowFactor()
        {
            vec3 p = fragShadow;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // Fade out towards the edge of the shadowed area so its border never shows; per pixel, as faces can be large.
            float edge = smoothstep(shadowRange * 0.8, shadowRange, length(fragGround - shadowCenter.xz));
            return mix(texture(texture1, p), 1.0, edge);
        }
        #endif

        """ + Grading + """
        void main()
        {
        #ifdef SHADOWED
            float s = shadowOn == 1 && receiveShadows == 1 ? shadowFactor() : 1.0;
        #endif
        #if defined(FACES) && defined(FACECOLORS)
            vec3 c = mix(fogColor, fragFace.rgb, fragFog);
            float alpha = fragFace.a;
        #ifdef LAMPS
            c += fragFaceAlbedo * fragLampFog;
        #endif
        #ifdef SHADOWED
            c += fragFaceSun * (s * fragFog);
        #endif
        #elif defined(FACES)
            float fog = fragFogAlbedo.a;
            vec3 c = fragFogAlbedo.rgb * fragFaceLight.rgb + fragFaceGlow * fog + fogColor * (1.0 - fog);
            float alpha = fragFaceLight.a;
        #ifdef LAMPS
            c += fragLampLit;
        #endif
        #ifdef SHADOWED
            c += (fragFogAlbedo.rgb * fragFaceSun + fragFaceSunGlow * fog) * s;
        #endif
        #else
            vec3 c = fragLit.rgb;
            float alpha = fragLit.a;
        #ifdef SHADOWED
            c += fragSunFog * s;
        #endif
        #endif
            finalColor = vec4(graded(c), alpha);
        }
        """;

    /// <summary>A shader source with a switch defined after its version line.</summary>
    public static string With(string source, string define) => source.Replace("#version 330", "#version 330\n#define " + define, StringComparison.Ordinal);

    // mode: 0 lit, 1 unlit, 2 water.
    public const string SurfaceFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragSurface;
        uniform sampler2D texture0;
        uniform sampler2DShadow texture1;
        uniform vec4 colDiffuse;
        uniform int textured;
        uniform int receiveShadows;
        uniform vec3 fogColor;
        uniform int shadowOn;
        uniform float shadowTexel;
        uniform vec3 shadowCenter;
        uniform float shadowRange;
        uniform float time;
        uniform int mode;
        uniform mat4 lightVP;
        out vec4 finalColor;
        """ + Lighting + Grading + """

        """ + ShadowLookup + """
        float shadowFactor()
        {
            vec4 fragShadow = lightVP * vec4(fragPosition, 1.0);
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float ndl = max(dot(normalize(fragNormal), -dirDirection[0]), 0.0);
            float lit = sunLit(p, mix(0.0025, 0.0006, ndl));
            // Fade out towards the edge of the shadowed area so its border never shows.
            float edge = smoothstep(shadowRange * 0.8, shadowRange, length(fragPosition.xz - shadowCenter.xz));
            return mix(lit, 1.0, edge);
        }

        void main()
        {
            vec4 base = colDiffuse * fragColor;
            if (textured == 1) base *= texture(texture0, fragTexCoord);
            vec3 toView = viewPos - fragPosition;
            float dist = length(toView);
            vec3 V = toView / max(dist, 1e-4);
            vec3 color;
            float alpha = base.a;
            if (mode == 1)
            {
                color = base.rgb;
            }
            else
            {
                vec3 N = normalize(fragNormal);
                if (!gl_FrontFacing) N = -N;
                float gloss = fragSurface.w;
                if (mode == 2)
                {
                    vec2 q = fragPosition.xz;
                    float w2 = sin((q.x + q.y) * 0.9 + time * 2.1) * 0.5;
                    N = normalize(N + vec3(cos(q.x * 0.45 + time * 1.3) * 0.06 + w2 * 0.04, 0.0, cos(q.y * 0.37 - time * 1.1) * 0.06 - w2 * 0.04));
                    gloss = max(gloss, 0.6);
                }
                // Hemispheric ambient: a little less from below.
                vec3 light = ambient * (0.8 + 0.2 * N.y);
                vec3 spec = vec3(0.0);
                float sun = 1.0;
                if (shadowOn == 1 && receiveShadows == 1 && dirCount > 0 && dot(N, -dirDirection[0]) > 0.0) sun = shadowFactor();
                vec3 lamp = vec3(0.0);
                shade(fragPosition, N, V, gloss, sun, light, lamp, spec);
                color = base.rgb * (light + lamp) + spec;
                if (mode == 2)
                {
                    float f = 1.0 - max(dot(N, V), 0.0);
                    f *= f;
                    float fresnel = f * f;
                    color = mix(color, fogColor * (ambient + dirColor[0] * 0.5), fresnel * 0.5) + spec;
                    alpha = mix(base.a, 1.0, fresnel);
                }
                color += fragSurface.xyz;
            }
            float fd = fogDensity * dist;
            color = mix(fogColor, color, exp(-fd * fd));
            finalColor = vec4(graded(color), alpha);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        // Ground under the sky (RenderScene.SkyGround), from the eye: distances to its -x, +x, -z and +z
        // sides, the drop to its floor, and how far it is drawn; groundCover 0 when there is none.
        uniform vec4 groundSides;
        uniform float groundDrop;
        uniform float groundReach;
        uniform int groundCover;
        // Turn between two of the dome's segments (see SkyDome).
        uniform float skyStep;
        out vec3 dir;

        // How far a view along d stays over the ground before it passes a side or the drawn reach.
        float overGround(vec2 d)
        {
            float tx = d.x > 1e-6 ? groundSides.y / d.x : d.x < -1e-6 ? groundSides.x / -d.x : 1e9;
            float tz = d.y > 1e-6 ? groundSides.w / d.y : d.y < -1e-6 ? groundSides.z / -d.y : 1e9;
            return min(min(tx, tz), groundReach);
        }

        // The angle below the horizon past which a view at this turn meets the floor before leaving
        // the ground, with a degree to spare.
        float floorAt(float turn) { return atan(groundDrop, overGround(vec2(cos(turn), sin(turn)))) + 0.0175; }

        void main()
        {
            float v = vertexTexCoord.y;
            float turn = vertexTexCoord.x * 6.2831853;
            float lowest = 1.5707963;
            // The rim runs straight between corners: each takes the deepest its neighbours need.
            if (groundCover == 1 && v < 0.0) lowest = min(lowest, max(floorAt(turn), max(floorAt(turn - skyStep), floorAt(turn + skyStep))));
            float lat = v >= 0.0 ? v * 1.5707963 : v * lowest;
            vec3 d = vec3(cos(lat) * cos(turn), sin(lat), cos(lat) * sin(turn));
            dir = d;
            // Depth at the far plane: the sky only fills what the ground left empty.
            vec4 p = mvp * vec4(d, 1.0);
            gl_Position = p.xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform vec4 tint;
        uniform float exposure;
        // Cosine and sine of the sky's turn about the vertical.
        uniform vec2 rotation;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 lightDir[2];
        uniform vec3 lightColor[2];
        uniform int lightCount;
        uniform vec3 fogColor;
        uniform float fogAmount;
        out vec4 finalColor;
        """ + Grading + """

        // The cloud cover, baked into a tiling texture (CloudTexture): 8 lattice cells across it.
        uniform sampler2D texture0;
        float fbm(vec2 p) { return texture(texture0, p / 8.0).r; }

        void main()
        {
            vec3 d = normalize(dir);
            vec3 rd = vec3(rotation.x * d.x - rotation.y * d.z, d.y, rotation.y * d.x + rotation.x * d.z);
            float h = d.y;
            vec3 col = h >= 0.0 ? mix(horizonColor, skyColor, pow(h, 0.55)) : mix(horizonColor, groundColor, pow(-h, 0.4));
            if (h > 0.0)
            {
                vec2 uv = rd.xz / (rd.y + 0.15) * 1.6;
                float c = smoothstep(0.5, 0.8, fbm(uv));
                col = mix(col, vec3(1.0), c * 0.55 * smoothstep(0.0, 0.15, h));
            }
            col *= tint.rgb * 2.0 * exposure;
            for (int i = 0; i < lightCount; i++)
            {
                float s = dot(d, -lightDir[i]);
                // The glow's s^48 by squaring: pow is far dearer per pixel on a software rasteriser.
                float g2 = max(s, 0.0);
                g2 *= g2;
                float g4 = g2 * g2, g16 = g4 * g4;
                g16 *= g16;
                col += lightColor[i] * (smoothstep(0.9986, 0.9993, s) * 3.0 + g16 * g16 * g16 * 0.35);
            }
            col = mix(col, fogColor, fogAmount * (1.0 - smoothstep(0.0, 0.3, abs(h))));
            finalColor = vec4(graded(col), 1.0);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        """ + Parts + """
        void main()
        {
            int part = partOf();
            gl_Position = mvp * (part >= 0 ? partMatrix[part] * vec4(vertexPosition, 1.0) : vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Edge smoothing: a small luma-edge blend, each pixel reading its own texel and its four neighbours
    // (held at the picture's border) by index, which a software GL does far faster than filtered reads.
    // Grading is done by the scene's own shaders.
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            ivec2 size = textureSize(texture0, 0), hi = size - 1;
            ivec2 p = ivec2(fragTexCoord * vec2(size));
            vec3 c = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, ivec2(p.x, min(p.y + 1, hi.y)), 0).rgb;
            vec3 s = texelFetch(texture0, ivec2(p.x, max(p.y - 1, 0)), 0).rgb;
            vec3 e = texelFetch(texture0, ivec2(min(p.x + 1, hi.x), p.y), 0).rgb;
            vec3 w = texelFetch(texture0, ivec2(max(p.x - 1, 0), p.y), 0).rgb;
            float lc = luma(c), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float lmin = min(lc, min(min(ln, ls), min(le, lw)));
            float lmax = max(lc, max(max(ln, ls), max(le, lw)));
            float contrast = lmax - lmin;
            if (contrast > max(0.05, lmax * 0.15))
            {
                vec3 blend = abs(le - lw) > abs(ln - ls) ? (n + s) * 0.5 : (e + w) * 0.5;
                c = mix(c, blend, clamp(contrast * 2.0, 0.0, 0.5));
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
