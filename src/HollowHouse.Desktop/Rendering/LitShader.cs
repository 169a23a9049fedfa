using System.Numerics;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// The one lit shader: ambient light, up to 8 point lights and a main lamp with its shadow map, one spotlight (the
/// flashlight) with its shadow map, distance fog, a soft shoulder for the brightest light and a dither against banding.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    /// <summary>Texture units the shadow maps are bound to, clear of the ones raylib binds for a material.</summary>
    public const int SpotShadowUnit = 10, LampShadowUnit = 11;

    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform int uvMode;
        uniform vec3 objectScale;
        uniform float textureScale;
        uniform int heldItem;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        invariant gl_Position;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            if (uvMode == 1) {
                // A moving object keeps its texture: project from its own faces, in metres.
                vec3 p = vertexPosition * objectScale;
                vec3 n = abs(vertexNormal);
                vec2 uv = (n.x >= n.y && n.x >= n.z) ? vec2(p.z, -p.y) : ((n.y >= n.z) ? p.xz : vec2(p.x, -p.y));
                fragTexCoord = uv / textureScale;
            } else {
                fragTexCoord = vertexTexCoord;
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // What the player holds keeps to the nearest fiftieth of the depth range, so it never sinks into a wall.
            if (heldItem == 1) gl_Position.z = (gl_Position.z + gl_Position.w) * 0.02 - gl_Position.w;
        }
        """;

    private const string Fragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2DShadow spotShadowMap;
        uniform sampler2DShadow lampShadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform vec3 lampPos;
        uniform vec3 lampColor;
        uniform float lampRange;
        uniform mat4 lampMatrix;
        uniform float lampTexel;
        uniform int spotOn;
        uniform vec3 spotPos;
        uniform vec3 spotDir;
        uniform vec3 spotColor;
        uniform float spotRange;
        uniform float spotCosOuter;
        uniform float spotCosInner;
        uniform float spotCosCore;
        uniform mat4 spotMatrix;
        uniform float spotTexel;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float brightness;
        out vec4 finalColor;

        // Inverse square softened within `soft` metres (so light a few centimetres away stays finite), faded to
        // nothing at the range.
        float falloff(float d, float range, float soft)
        {
            float x = d / range;
            float w = clamp(1.0 - x * x * x * x, 0.0, 1.0);
            return w * w / (1.0 + d * d / (soft * soft));
        }

        // How much of the light reaches p: the share of the four nearest texels of the map that see it, weighted by where
        // it falls between them (the map's own linear comparison, one look-up); outside the map (or behind the light)
        // counts as lit.
        float lit(sampler2DShadow map, mat4 m, vec3 p)
        {
            vec4 s = m * vec4(p, 1.0);
            vec3 q = s.xyz / max(s.w, 1e-5) * 0.5 + 0.5;
            float inside = step(0.0, s.w) * step(0.0, q.x) * step(q.x, 1.0) * step(0.0, q.y) * step(q.y, 1.0) * step(q.z, 1.0);
            return mix(1.0, texture(map, q), inside);
        }

        vec3 pointLight(vec3 p, vec3 n, vec3 at, vec3 colour, float range, out float dist)
        {
            vec3 d = at - p;
            dist = length(d);
            float ndl = max(dot(n, d / max(dist, 0.0001)), 0.0);
            return colour * (ndl * falloff(dist, range, 1.5));
        }

        vec3 shoulder(vec3 c)
        {
            const float k = 0.75;
            vec3 over = k + (1.0 - k) * (1.0 - exp(-(c - k) / (1.0 - k)));
            return mix(c, over, step(vec3(k), c));
        }

        void main()
        {
        #if FLAT
            finalColor = colDiffuse * fragColor;
        #else
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            float dist;
            // The count is the program's own, so the loop is unrolled and each light's uniforms are read directly: over a
            // count known only at run time llvmpipe reads them lane by lane and each light costs about three times as much.
            for (int i = 0; i < POINTS; i++)
                light += pointLight(fragPosition, n, pointPos[i], pointColor[i], pointRange[i], dist);
        #if LAMP_SHADOW
            // The main lamp, with its shadows: the point looked up is pushed off the surface along its normal by
            // about a texel at that distance, so a surface does not shadow itself.
            vec3 lamp = pointLight(fragPosition, n, lampPos, lampColor, lampRange, dist);
            light += lamp * lit(lampShadowMap, lampMatrix, fragPosition + n * (0.02 + dist * lampTexel * 3.0));
        #endif
        #if SPOT
            if (spotOn == 1) {
                vec3 d = spotPos - fragPosition;
                float sd = length(d);
                vec3 l = d / max(sd, 0.0001);
                float along = dot(-l, spotDir);
                float ndl = max(dot(n, l), 0.0);
                // A soft edge, then a brighter core.
                float cone = smoothstep(spotCosOuter, spotCosInner, along) * (0.55 + 0.45 * smoothstep(spotCosInner, spotCosCore, along));
                float amount = ndl * cone * falloff(sd, spotRange, 3.0);
        #if SPOT_SHADOW
                amount *= lit(spotShadowMap, spotMatrix, fragPosition + n * (0.005 + sd * spotTexel * 1.5));
        #endif
                light += spotColor * amount;
            }
        #endif
            vec3 colour = shoulder(base.rgb * light) + emission;
            float f = clamp((length(viewPos - fragPosition) - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            colour = mix(colour, fogColor, f);
            // The player's brightness, as a curve that lifts the darks more than the lights.
        #if CURVE
            colour = pow(max(colour, vec3(0.0)), vec3(1.0 / brightness));
        #endif
            // Half a step of 8-bit noise breaks the bands of dark gradients.
            float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            finalColor = vec4(colour + (noise - 0.5) / 255.0, base.a);
        #endif
        }
        """;

    // The same position as the lit shader's, to the bit, so the lit pass can draw over the depth laid down first.
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly int uvMode, objectScale, textureScale, heldItem, ambient, emission, viewPos, pointPos, pointColor, pointRange;
    private readonly int spotOn, spotPos, spotDir, spotColor, spotRange, spotCosOuter, spotCosInner, spotCosCore, fogColor, fogStart, fogEnd, brightness;
    private readonly int spotMatrix, spotTexel, lampPos, lampColor, lampRange, lampMatrix, lampTexel;

    /// <summary>
    /// The shader for one setting of the lights: whether the flashlight is shaded at all, whether with its shadow map,
    /// and whether a main lamp is, with its shadow map. Each setting is its own program: a software rasteriser runs both
    /// sides of a branch, so what a surface cannot receive is best left out of its program.
    /// </summary>
    public LitShader(bool spot = true, bool spotShadows = false, bool lampShadows = false, bool curve = true, bool flat = false, int points = 0)
    {
        Points = flat ? 0 : Math.Clamp(points, 0, MaxPointLights);
        Spot = spot && !flat;
        SpotShadows = spot && spotShadows;
        LampShadows = lampShadows;
        Curve = curve;
        Flat = flat;
        string defines = $"#version 330\n#define SPOT {(Spot ? 1 : 0)}\n#define SPOT_SHADOW {(SpotShadows ? 1 : 0)}\n#define LAMP_SHADOW {(LampShadows ? 1 : 0)}\n#define CURVE {(curve ? 1 : 0)}\n#define FLAT {(flat ? 1 : 0)}\n#define POINTS {Points}\n";
        Shader = Raylib.LoadShaderFromMemory(defines + Vertex, defines + Fragment);
        IsValid = Raylib.IsShaderValid(Shader);
        uvMode = Loc("uvMode");
        objectScale = Loc("objectScale");
        textureScale = Loc("textureScale");
        heldItem = Loc("heldItem");
        ambient = Loc("ambient");
        emission = Loc("emission");
        viewPos = Loc("viewPos");
        pointPos = Loc("pointPos");
        pointColor = Loc("pointColor");
        pointRange = Loc("pointRange");
        spotOn = Loc("spotOn");
        spotPos = Loc("spotPos");
        spotDir = Loc("spotDir");
        spotColor = Loc("spotColor");
        spotRange = Loc("spotRange");
        spotCosOuter = Loc("spotCosOuter");
        spotCosInner = Loc("spotCosInner");
        spotCosCore = Loc("spotCosCore");
        spotMatrix = Loc("spotMatrix");
        spotTexel = Loc("spotTexel");
        lampPos = Loc("lampPos");
        lampColor = Loc("lampColor");
        lampRange = Loc("lampRange");
        lampMatrix = Loc("lampMatrix");
        lampTexel = Loc("lampTexel");
        fogColor = Loc("fogColor");
        fogStart = Loc("fogStart");
        fogEnd = Loc("fogEnd");
        brightness = Loc("brightness");
        Float(brightness, 1f);
        Int(Loc("spotShadowMap"), SpotShadowUnit);
        Int(Loc("lampShadowMap"), LampShadowUnit);
    }

    public bool Spot { get; }

    /// <summary>Whether the player's brightness curve is applied; at a brightness of 1 it changes nothing and is left out.</summary>
    public bool Curve { get; }
    public bool SpotShadows { get; }
    public bool LampShadows { get; }

    /// <summary>How many point lights the program adds up (<see cref="SetPointLights"/> sends them).</summary>
    public int Points { get; }

    /// <summary>Whether this is the flat program: each surface in its tint and vertex colour, no texture and no light.</summary>
    public bool Flat { get; }

    /// <summary>The renderer's frame for which this program's scene and light uniforms were last sent.</summary>
    public long LitForFrame { get; set; } = -1;

    public Shader Shader { get; }

    /// <summary>A shader that draws depth only: the shadow maps and the depth laid down before the lit pass.</summary>
    public static Shader LoadDepthShader() => Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);

    public bool IsValid { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetScene(Vector3 ambientLight, Vector3 fog, float fogFrom, float fogTo, Vector3 eye, float picture = 1f)
    {
        Float(brightness, picture);
        Vec3(ambient, ambientLight);
        Vec3(fogColor, fog);
        Float(fogStart, fogFrom);
        Float(fogEnd, fogTo);
        Vec3(viewPos, eye);
    }

    // What the per-draw setters last uploaded: neighbouring draws mostly share their lights and surface, and every
    // upload that changes nothing still costs a call through raylib into the driver.
    private readonly Vector3[] sentPositions = new Vector3[MaxPointLights];
    private readonly Vector3[] sentColours = new Vector3[MaxPointLights];
    private readonly float[] sentRanges = new float[MaxPointLights];
    private Vector3 sentEmission, sentScale;
    private int sentUvMode = -1, sentHeld = -1;
    private float sentTextureScale;
    private bool surfaceSent, scaleSent, lightsSent;

    /// <summary>The program's point lights, the first <see cref="Points"/> of those given.</summary>
    public void SetPointLights(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colours, ReadOnlySpan<float> ranges)
    {
        int n = Math.Min(positions.Length, Points);
        if (n == 0 || lightsSent && positions[..n].SequenceEqual(sentPositions.AsSpan(0, n)) &&
            colours[..n].SequenceEqual(sentColours.AsSpan(0, n)) && ranges[..n].SequenceEqual(sentRanges.AsSpan(0, n)))
            return;
        positions[..n].CopyTo(sentPositions);
        colours[..n].CopyTo(sentColours);
        ranges[..n].CopyTo(sentRanges);
        lightsSent = true;
        fixed (Vector3* p = positions) Raylib.SetShaderValueV(Shader, pointPos, p, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* c = colours) Raylib.SetShaderValueV(Shader, pointColor, c, ShaderUniformDataType.Vec3, n);
        fixed (float* r = ranges) Raylib.SetShaderValueV(Shader, pointRange, r, ShaderUniformDataType.Float, n);
    }

    public void SetSpot(bool on, Vector3 position, Vector3 direction, Vector3 colour, float range, float angleDegrees)
    {
        Int(spotOn, on ? 1 : 0);
        if (!on) return;
        Vec3(spotPos, position);
        Vec3(spotDir, direction);
        Vec3(spotColor, colour);
        Float(spotRange, MathF.Max(range, 0.01f));
        float half = angleDegrees * 0.5f * MathF.PI / 180f;
        Float(spotCosOuter, MathF.Cos(half));
        Float(spotCosInner, MathF.Cos(half * 0.75f));
        Float(spotCosCore, MathF.Cos(half * 0.3f));
    }

    /// <summary>The flashlight's shadow map (for a shader with look-ups).</summary>
    public void SetSpotShadow(Matrix4x4 matrix, int size)
    {
        Raylib.SetShaderValueMatrix(Shader, spotMatrix, matrix);
        Float(spotTexel, 1f / size);
    }

    /// <summary>The main lamp with its shadow map (for a shader with lamp shadows); it is not among the point lights.</summary>
    public void SetLamp(Vector3 position, Vector3 colour, float range, Matrix4x4 matrix, int size)
    {
        Vec3(lampPos, position);
        Vec3(lampColor, colour);
        Float(lampRange, MathF.Max(range, 0.01f));
        Raylib.SetShaderValueMatrix(Shader, lampMatrix, matrix);
        Float(lampTexel, 1f / size);
    }

    /// <summary>Per draw: emission, and whether UVs come from the mesh (merged) or from the object's faces (moving).</summary>
    public void SetSurface(Vector3 emissionColour, bool objectUvs, Vector3 scale, float metresPerRepeat)
    {
        if (!surfaceSent || emissionColour != sentEmission) Vec3(emission, sentEmission = emissionColour);
        surfaceSent = true;
        int mode = objectUvs ? 1 : 0;
        if (mode != sentUvMode) Int(uvMode, sentUvMode = mode);
        if (!objectUvs) return;
        float repeat = metresPerRepeat > 0f ? metresPerRepeat : 1f;
        if (!scaleSent || scale != sentScale || repeat != sentTextureScale)
        {
            Vec3(objectScale, sentScale = scale);
            Float(textureScale, sentTextureScale = repeat);
            scaleSent = true;
        }
    }

    /// <summary>Whether what is drawn next is held by the player (drawn in its own depth range).</summary>
    public void SetHeldItem(bool held)
    {
        int value = held ? 1 : 0;
        if (value != sentHeld) Int(heldItem, sentHeld = value);
    }

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    private void Float(int loc, float v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    private void Int(int loc, int v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
