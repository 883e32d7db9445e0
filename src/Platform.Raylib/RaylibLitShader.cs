/*
 * Compiles the world shader and feeds its uniforms. The vertex stage passes world position, normal
 * and colour on and unpacks grid patterns hidden in texture coordinates; the fragment stage picks
 * a pattern or the texture, lights it, adds emission and blends in fog. The device calls
 * SetLighting at the start of a world pass, then SetSurface before each mesh. SetLighting also
 * clears the remembered surface, so the first mesh of a pass uploads its own values.
 */
using System.Numerics;
using Cobble.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Cobble.Platform.Raylib;

/// <summary>
/// The one shader for world meshes: a directional light (lambert) over ambient with a
/// small sky-from-above term, vertex colour × material colour × texture, linear fog by
/// distance to the eye, and per-draw unlit and emission switches. Uniform locations are
/// looked up once; the light and fog go in once per world pass, and per draw only the
/// surface switches change (and only when they differ from the last draw).
/// </summary>
internal sealed unsafe class RaylibLitShader : IDisposable
{
    // Attribute and matrix names are the ones the native library binds by default.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec2 fragGridFill;

        void main()
        {
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragGridFill = vec2(-1.0);
            if (vertexTexCoord.x <= -8.0)
            {
                // u <= -8 marks a grid (windows in rows and columns): -8 - u = 128 * (fill across in 127ths) + the
                // coordinate across, v = 128 * (fill up in 127ths) + the coordinate up. Taken apart here, where the
                // values are exact, so that what is interpolated is small and the edges stay sharp.
                float a = -vertexTexCoord.x - 8.0;
                vec2 code = floor(vec2(a, vertexTexCoord.y) / 128.0);
                fragTexCoord = vec2(a, vertexTexCoord.y) - code * 128.0;
                fragGridFill = code / 127.0;
            }
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The texture coordinate chooses the source: a non-negative fragGridFill means a grid, u of -1
    /// or less means bands, and anything else samples the texture. With u = -1.5, m is 0.5 and so
    /// is the fill, so v is drawn where its fraction lies between 0.25 and 0.75, and odd periods
    /// are brightened by 1.08. With u = -3.5, m is 2.5, which counts as plain: the fill is again
    /// 0.5, without the brightening. Ordinary texture coordinates must therefore keep u above -1.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec2 fragGridFill;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        uniform vec3 lightDirection;   // the way the light travels, unit length
        uniform vec3 lightColor;       // colour times intensity
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;         // start, end
        uniform vec3 eyePosition;
        uniform vec2 surface;          // x: 1 when unlit, y: emission

        out vec4 finalColor;

        void main()
        {
            // u <= -1 marks bands drawn per pixel (rows of windows, road stripes): -1 - u (from -1 to -2) or
            // -3 - u (from -3 to -4) of each period in v is drawn, the rest discarded so what is behind shows;
            // in the first range every second period is a little lighter.
            vec4 pattern;
            if (fragGridFill.x >= 0.0)
            {
                // A grid: drawn where both the band across and the band up are.
                vec2 off = abs(fract(fragTexCoord) - 0.5);
                if (off.x > fragGridFill.x * 0.5 || off.y > fragGridFill.y * 0.5) discard;
                pattern = vec4(1.0);
            }
            else if (fragTexCoord.x <= -1.0)
            {
                float m = -fragTexCoord.x - 1.0;
                bool plain = m >= 1.5;
                float fill = plain ? m - 2.0 : m;
                if (abs(fract(fragTexCoord.y) - 0.5) > fill * 0.5) discard;
                pattern = vec4(vec3(!plain && mod(floor(fragTexCoord.y), 2.0) >= 1.0 ? 1.08 : 1.0), 1.0);
            }
            else pattern = texture(texture0, fragTexCoord);
            vec4 base = min(pattern * colDiffuse * fragColor, vec4(1.0));
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDirection), 0.0);
            float up = n.y * 0.5 + 0.5;
            vec3 ambient = ambientColor * mix(0.75, 1.1, up) + skyColor * (0.12 * up);
            vec3 lit = base.rgb * (ambient + lightColor * lambert);
            vec3 rgb = mix(lit, base.rgb, surface.x) + base.rgb * surface.y;

            float distance = length(fragWorldPos - eyePosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// Uniform locations; a negative one means the linked program has no such uniform, and the
    /// setters then skip it.
    /// </summary>
    private readonly int m_lightDirection;
    private readonly int m_lightColor;
    private readonly int m_ambientColor;
    private readonly int m_skyColor;
    private readonly int m_fogColor;
    private readonly int m_fogRange;
    private readonly int m_eyePosition;
    private readonly int m_surface;
    /// <summary>
    /// The surface values last uploaded. SetSurface produces no negative component, so (-1, -1)
    /// matches no real surface and forces an upload.
    /// </summary>
    private Vector2 m_lastSurface = new(-1f, -1f);
    private bool m_disposed;

    public RaylibLitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        // When compiling fails, the library can hand back its default shader instead of id 0, so
        // both are tested. Otherwise meshes would be drawn without light or fog and nothing would
        // report it.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile; see the native log above");
        m_lightDirection = RL.GetShaderLocation(Shader, "lightDirection");
        m_lightColor = RL.GetShaderLocation(Shader, "lightColor");
        m_ambientColor = RL.GetShaderLocation(Shader, "ambientColor");
        m_skyColor = RL.GetShaderLocation(Shader, "skyColor");
        m_fogColor = RL.GetShaderLocation(Shader, "fogColor");
        m_fogRange = RL.GetShaderLocation(Shader, "fogRange");
        m_eyePosition = RL.GetShaderLocation(Shader, "eyePosition");
        m_surface = RL.GetShaderLocation(Shader, "surface");
    }

    /// <summary>
    /// Ownership stays here: the device puts this shader in its material but must release it
    /// through Dispose.
    /// </summary>
    public Shader Shader { get; }

    /// <summary>Sets the light, fog and eye for a world pass.</summary>
    public void SetLighting(in CameraView camera, in LightingSetup lighting)
    {
        // Normalising a zero vector would give NaN and spoil every lit pixel, so a direction
        // shorter than about 1e-6 becomes straight down.
        var direction = lighting.LightDirection.LengthSquared() > 1e-12f
            ? Vector3.Normalize(lighting.LightDirection)
            : -Axis.Y;
        SetVec3(m_lightDirection, direction);
        // The intensity is multiplied in here, because the shader has no uniform of its own for
        // it.
        SetVec3(m_lightColor, ToVector(lighting.LightColor) * lighting.LightIntensity);
        SetVec3(m_ambientColor, ToVector(lighting.Ambient));
        // The light from above reuses the fog colour, so changing the fog also tints upward-facing
        // surfaces.
        SetVec3(m_skyColor, ToVector(lighting.FogColor));
        SetVec3(m_fogColor, ToVector(lighting.FogColor));
        // With start 50 and end 150, a point 100 away is half fogged. If end is not beyond start,
        // the shader's 0.001 minimum turns the fog into a sharp edge at start.
        SetVec2(m_fogRange, new Vector2(lighting.FogStart, lighting.FogEnd));
        SetVec3(m_eyePosition, camera.Position);
        m_lastSurface = new Vector2(-1f, -1f);
    }

    /// <summary>Switches between lit and unlit and sets emission, skipping the upload when unchanged.</summary>
    public void SetSurface(bool unlit, float emission)
    {
        // Negative emission is raised to zero, since the shader adds it times the base colour and
        // would otherwise darken the surface.
        var surface = new Vector2(unlit ? 1f : 0f, MathF.Max(0f, emission));
        // Skips a native call for runs of meshes that share a surface. This relies on nothing else
        // writing the uniform.
        if (surface == m_lastSurface) return;
        m_lastSurface = surface;
        SetVec2(m_surface, surface);
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        // Needs the graphics context, so the device disposes this before it closes the window.
        RL.UnloadShader(Shader);
    }

    private static Vector3 ToVector(Color c) => new(c.Rf, c.Gf, c.Bf);

    private void SetVec3(int location, Vector3 value)
    {
        // The value is a parameter on the stack, so its address can be taken without pinning; it
        // is valid only during this call.
        if (location >= 0) RL.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
    }

    private void SetVec2(int location, Vector2 value)
    {
        if (location >= 0) RL.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec2);
    }
}
