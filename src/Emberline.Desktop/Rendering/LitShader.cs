/*
 * Compiles one of two GLSL programs that shade scene meshes the same way, per pixel or per vertex,
 * and feeds them their uniforms. The constructor compiles the chosen pair and looks up the uniform
 * locations once. After that SetScene runs once per camera and SetMaterial before each mesh draw;
 * values stay in the GL program between draws, which is what lets SetMaterial compare with the
 * last ones sent and skip the write. Setting a material uniform from elsewhere would leave that
 * memory out of step with the program.
 */
using System.Numerics;
using Raylib_cs;

namespace Emberline.Desktop.Rendering;

/// <summary>
/// The scene shader: one sun, ambient light, vertex colours times a tint, glow, and distance fog
/// toward the sky colour. Holds the uniform locations and skips uniform writes that would not
/// change anything.
/// </summary>
internal sealed class LitShader
{
    /// <summary>
    /// The attribute names and mvp, matModel and matNormal are raylib's default names, so raylib
    /// binds them and DrawMesh fills the matrices; renaming one breaks that link. The normal is
    /// transformed with w = 0 so that a translation does not affect it. fragPosition comes out in
    /// raylib's world axes, so viewPosition and sunDirection have to be given in those axes too.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Faces are wound for the engine's left-handed axes, so after the Z mirror the engine's front
    // faces are the ones OpenGL calls back faces: a fragment OpenGL calls front-facing is the back
    // of a double-sided surface and takes the reversed normal.
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 tint;
        uniform vec3 emissive;
        uniform int unlit;
        uniform int fogToBlack;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * tint;
            vec3 color;
            if (unlit == 1)
            {
                color = base.rgb + emissive;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, sunDirection), 0.0);
                color = base.rgb * (ambient + sunColor * diffuse) + emissive;
                if (fogRange.y > fogRange.x)
                {
                    float f = clamp((distance(fragPosition, viewPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                    color = fogToBlack == 1 ? color * (1.0 - f) : mix(color, fogColor, f);
                }
            }
            finalColor = vec4(color, base.a);
        }
        """;

    // The cheap path: light and fog per vertex, nothing but a colour per pixel. Back faces of
    // double-sided surfaces take the front's light here.
    private const string SimpleVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 tint;
        uniform vec3 emissive;
        uniform int unlit;
        uniform int fogToBlack;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        void main()
        {
            vec4 base = vertexColor * tint;
            vec3 color;
            if (unlit == 1)
            {
                color = base.rgb + emissive;
            }
            else
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                float diffuse = max(dot(n, sunDirection), 0.0);
                color = base.rgb * (ambient + sunColor * diffuse) + emissive;
                if (fogRange.y > fogRange.x)
                {
                    vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
                    float f = clamp((distance(p, viewPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                    color = fogToBlack == 1 ? color * (1.0 - f) : mix(color, fogColor, f);
                }
            }
            fragColor = vec4(color, base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Goes with SimpleVertexSource, whose fragColor output is already lit and fogged; the name
    /// must match on both sides. The colour is interpolated across the triangle, so large triangles
    /// show coarser light and fog than on the full path.
    /// </summary>
    private const string SimpleFragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// Locations belong to this program. One that is not found is -1, and OpenGL ignores writes to
    /// that location.
    /// </summary>
    private readonly int _tint, _emissive, _unlit, _fogToBlack, _sunDirection, _sunColor, _ambient, _viewPosition, _fogColor, _fogRange;
    /// <summary>
    /// NaN equals nothing, itself included, so the first SetMaterial writes both vectors whatever
    /// their values.
    /// </summary>
    private Vector4 _lastTint = new(float.NaN);
    private Vector3 _lastEmissive = new(float.NaN);
    /// <summary>
    /// Neither 0 nor 1, so the first flags are sent too.
    /// </summary>
    private int _lastUnlit = -1, _lastFogToBlack = -1;

    /// <summary>
    /// Not unloaded by this class: the renderer puts it into a raylib material, and unloading that
    /// material takes the shader along.
    /// </summary>
    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <param name="simple">The cheap path (per-vertex light and fog) for the lower graphics tiers.</param>
    public LitShader(bool simple = false)
    {
        Shader = simple ? Raylib.LoadShaderFromMemory(SimpleVertexSource, SimpleFragmentSource) : Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // When compiling fails raylib hands back its default shader, which passes IsShaderValid,
        // so the id is compared as well. The renderer reads this before putting the shader into a
        // material.
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _tint = Raylib.GetShaderLocation(Shader, "tint");
        _emissive = Raylib.GetShaderLocation(Shader, "emissive");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _fogToBlack = Raylib.GetShaderLocation(Shader, "fogToBlack");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    /// <summary>Per-camera values: the sun (direction toward it, raylib axes), ambient, eye and fog.</summary>
    public void SetScene(Vector3 towardSun, Vector3 sunColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector2 fogRange)
    {
        // The shaders do not normalize sunDirection, so a vector of length 2 would double the
        // diffuse light; pass a unit vector.
        Raylib.SetShaderValue(Shader, _sunDirection, towardSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        // Fog grows linearly between the two distances: with (100, 300) a point 150 away gets (150
        // - 100) / 200 = 0.25 of the fog colour. A range whose end is not beyond its start, such
        // as (0, 0), turns fog off and avoids the division by zero.
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Per-draw material values.</summary>
    public void SetMaterial(Vector4 tint, Vector3 emissive, bool unlit, bool fogToBlack)
    {
        // Neighbouring draws with equal values cost no uniform write. The remembered value and the
        // write must stay together, or a later change could be skipped.
        if (tint != _lastTint)
        {
            _lastTint = tint;
            Raylib.SetShaderValue(Shader, _tint, tint, ShaderUniformDataType.Vec4);
        }
        if (emissive != _lastEmissive)
        {
            _lastEmissive = emissive;
            Raylib.SetShaderValue(Shader, _emissive, emissive, ShaderUniformDataType.Vec3);
        }
        // The shaders test for 1, so the flag travels as an int. Unlit surfaces skip sun, ambient
        // and fog, and show base colour plus emissive.
        int u = unlit ? 1 : 0;
        if (u != _lastUnlit)
        {
            _lastUnlit = u;
            Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Int);
        }
        // Additive surfaces fade to black because their colour is added to what lies behind:
        // mixing in the fog colour would brighten the picture, while black adds nothing. At fog
        // 0.25 a channel of 0.8 becomes 0.6.
        int f = fogToBlack ? 1 : 0;
        if (f != _lastFogToBlack)
        {
            _lastFogToBlack = f;
            Raylib.SetShaderValue(Shader, _fogToBlack, f, ShaderUniformDataType.Int);
        }
    }
}
