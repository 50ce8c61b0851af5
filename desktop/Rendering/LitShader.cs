/*
 * Compiles one GLSL vertex and fragment pair, looks up its uniform locations once, and feeds it
 * from the CPU in two steps. SetFrame sends the camera, light and fog values and forgets the
 * remembered material values; SetMaterial then runs before a draw and sends only what differs from
 * the last call. Both write to the same shader program, whose uniforms keep their values between
 * draws, so a draw made without its own SetMaterial call inherits the previous look. The object
 * colour is not set here: it reaches the fragment stage through colDiffuse, which raylib fills
 * from the material.
 */
using System.Numerics;
using Raylib_cs;

namespace Trellan.Desktop;

/// <summary>
/// The one shader every 3D surface is drawn with: a directional main light plus up to four point lights over
/// ambient, per-material colour and emission, linear fog, and the world bend (y drops by curve times the square
/// of the z distance from the camera) done in the vertex shader. Vertex texture coordinates carry two flags
/// (x: unlit, y: outside fog and bend) so batched geometry of different materials shares one draw.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Must equal the array sizes of pointPos and pointColor in the fragment source, where the 4 is
    /// written out by hand.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// Fog distance is measured before the bend, so bending does not change how foggy a point
    /// looks. The bend is multiplied by materialFog too: a material with fog 0 also stays unbent.
    /// For example, curve 0.001 at 20 units along z lowers a vertex by 0.001 * 20 * 20 = 0.4.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProjection;
        uniform float worldSpace;
        uniform vec3 cameraPos;
        uniform float curve;
        uniform float materialFog;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragFlags;
        out float fragDistance;
        void main()
        {
            // Batched geometry is already in world space; skipping the model matrix saves work per vertex.
            vec4 world = worldSpace > 0.5 ? vec4(vertexPosition, 1.0) : matModel * vec4(vertexPosition, 1.0);
            fragDistance = distance(world.xyz, cameraPos);
            float dz = world.z - cameraPos.z;
            world.y -= curve * dz * dz * materialFog * (1.0 - vertexTexCoord.y);
            fragWorld = world.xyz;
            fragNormal = worldSpace > 0.5 ? vertexNormal : mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            fragFlags = vertexTexCoord;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// A normal shorter than 0.01 skips lighting, so meshes uploaded with zero normals show their
    /// plain colour. The w of a point light is its range, and the falloff is squared: at half the
    /// range k is 0.5 and the light counts 0.25. Emission is added after lighting, so it also shows
    /// on unlit surfaces, and fog is mixed over it while alpha stays untouched. When fog end is not
    /// beyond fog start, fog becomes a hard edge at the end distance.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragFlags;
        in float fragDistance;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;
        uniform float materialFog;
        uniform float mirrored;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int pointCount;
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            float len = length(fragNormal);
            if (max(unlit, fragFlags.x) < 0.5 && len > 0.01)
            {
                vec3 n = fragNormal / len;
                // Front faces run clockwise, which GL calls back faces: a face GL sees as front is our back,
                // unless a mirroring model matrix turned the winding round.
                if (gl_FrontFacing != (mirrored > 0.5)) n = -n;
                vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 toLight = pointPos[i].xyz - fragWorld;
                    float d = length(toLight);
                    float k = clamp(1.0 - d / pointPos[i].w, 0.0, 1.0);
                    light += pointColor[i] * (k * k) * max(dot(n, toLight / max(d, 0.0001)), 0.0);
                }
                rgb *= light;
            }
            rgb += emission;
            float fog = 0.0;
            if (fogParams.z > 0.5)
            {
                float range = fogParams.y - fogParams.x;
                fog = range > 0.0 ? clamp((fragDistance - fogParams.x) / range, 0.0, 1.0) : step(fogParams.y, fragDistance);
            }
            fog *= materialFog * (1.0 - fragFlags.y);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    private readonly int _viewProjection, _worldSpace, _cameraPos, _curve, _materialFog, _emission, _unlit, _mirrored, _lightDir, _lightColor, _ambient;
    private readonly int _fogColor, _fogParams, _pointCount, _pointPos, _pointColor;
    /// <summary>
    /// Reused on every SetFrame call to avoid allocating; only the first entries, up to the count
    /// sent, are current.
    /// </summary>
    private readonly Vector4[] _pointPosValues = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColorValues = new Vector3[MaxPointLights];
    /// <summary>
    /// The -1 values mean "nothing sent yet": they differ from any non-negative setting, so the
    /// first SetMaterial sends everything.
    /// </summary>
    private Vector3 _lastEmission = new(-1f);
    private float _lastUnlit = -1f, _lastFog = -1f, _lastMirrored = -1f, _lastWorldSpace = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the 3D shader did not compile on this GL driver");
        // Each name must match its uniform in the sources exactly. A name that is not found yields
        // location -1, and setting that has no effect and raises no error.
        _cameraPos = Raylib.GetShaderLocation(Shader, "cameraPos");
        _viewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        _worldSpace = Raylib.GetShaderLocation(Shader, "worldSpace");
        _curve = Raylib.GetShaderLocation(Shader, "curve");
        _materialFog = Raylib.GetShaderLocation(Shader, "materialFog");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _mirrored = Raylib.GetShaderLocation(Shader, "mirrored");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        _pointPos = Raylib.GetShaderLocation(Shader, "pointPos");
        _pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
    }

    public Shader Shader { get; }

    /// <summary>Sets what is the same for every draw of one camera.</summary>
    public void SetFrame(in FrameLighting f)
    {
        Set(_cameraPos, f.CameraPosition);
        // The matrix is built for row vectors, but the shader multiplies it with a column vector
        // on the right, hence the transpose.
        Raylib.SetShaderValueMatrix(Shader, _viewProjection, Matrix4x4.Transpose(f.ViewProjection));
        Raylib.SetShaderValue(Shader, _curve, f.Curve, ShaderUniformDataType.Float);
        Set(_lightDir, f.LightDirection);
        Set(_lightColor, f.LightColor);
        Set(_ambient, f.Ambient);
        Set(_fogColor, f.FogColor);
        // Packed as start, end and an on switch tested against 0.5. With start 10 and end 50, a
        // point 30 away gets (30 - 10) / 40 = 0.5 fog.
        Set(_fogParams, new Vector3(f.FogStart, f.FogEnd, f.FogEnabled ? 1f : 0f));
        // Lights past the fourth are dropped in list order, so the caller's order decides which
        // ones count.
        int count = Math.Min(f.PointCount, MaxPointLights);
        for (int i = 0; i < count; i++) { _pointPosValues[i] = f.PointPositions[i]; _pointColorValues[i] = f.PointColors[i]; }
        Raylib.SetShaderValue(Shader, _pointCount, count, ShaderUniformDataType.Int);
        // With no lights the old array contents stay in the program, harmlessly, as the shader
        // loop runs pointCount times.
        if (count > 0)
        {
            Raylib.SetShaderValueV(Shader, _pointPos, _pointPosValues, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(Shader, _pointColor, _pointColorValues, ShaderUniformDataType.Vec3, count);
        }
        // Makes the next SetMaterial send all five values again, whatever the previous camera left
        // behind.
        _lastEmission = new Vector3(-1f);
        _lastUnlit = -1f;
        _lastFog = -1f;
        _lastMirrored = -1f;
        _lastWorldSpace = -1f;
    }

    /// <summary>Sets the per-material values, skipping the ones that did not change since the last draw.</summary>
    public void SetMaterial(Vector3 emission, float unlit, float fog, float mirrored = 0f, float worldSpace = 0f)
    {
        // Each value sent must also be remembered, or a later change back to the old value would
        // be skipped wrongly.
        if (worldSpace != _lastWorldSpace) { Raylib.SetShaderValue(Shader, _worldSpace, worldSpace, ShaderUniformDataType.Float); _lastWorldSpace = worldSpace; }
        if (mirrored != _lastMirrored) { Raylib.SetShaderValue(Shader, _mirrored, mirrored, ShaderUniformDataType.Float); _lastMirrored = mirrored; }
        if (emission != _lastEmission) { Set(_emission, emission); _lastEmission = emission; }
        if (unlit != _lastUnlit) { Raylib.SetShaderValue(Shader, _unlit, unlit, ShaderUniformDataType.Float); _lastUnlit = unlit; }
        if (fog != _lastFog) { Raylib.SetShaderValue(Shader, _materialFog, fog, ShaderUniformDataType.Float); _lastFog = fog; }
    }

    private void Set(int location, Vector3 v) => Raylib.SetShaderValue(Shader, location, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Needs the GL context still open, and nothing may draw with the shader afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
