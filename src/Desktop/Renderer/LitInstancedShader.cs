using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Renderer;

/// <summary>
/// The shader every primitive is drawn with: one model matrix per instance (an attribute) that
/// also carries the instance's colour (<see cref="InstanceColor"/>), an optional texture with scale and offset, a directional
/// light with ambient, and a light fog towards the far clip in the background colour. Made in
/// variants (with or without a texture; light per pixel, or per corner for flat faces) that draw
/// the same pixels with less work each.
/// </summary>
public sealed unsafe class LitInstancedShader : IDisposable
{
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec3 fragLight;
        flat out vec4 fragColor;
        void main()
        {
            // The bottom row holds the instance's colour; put back, the matrix is the instance's transform.
            mat4 transform = instanceTransform;
            fragColor = vec4(transform[0][3], transform[1][3], transform[2][3], transform[3][3]);
            transform[0][3] = 0.0;
            transform[1][3] = 0.0;
            transform[2][3] = 0.0;
            transform[3][3] = 1.0;
            vec4 world = transform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            // The cofactor matrix is the inverse transpose times the determinant: normals stay right
            // under non-uniform scale without a per-vertex inverse (the length is normalised later,
            // the determinant's sign keeps mirrored instances facing out).
            mat3 m = mat3(transform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = cof * vertexNormal * sign(dot(m[0], cof[0]));
        #ifdef FLAT_LIGHT
            // A flat face has one normal at all its corners: lit here, it is lit as in every pixel.
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            fragLight = mix(min(ambient + lightColor * diffuse, vec3(1.0)), vec3(1.0), unlit);
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec3 fragLight;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            // Materials count v upwards; texture rows run downwards.
            vec4 base = texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y)) * fragColor;
            if (base.a < 0.02) discard;
        #else
            // No texture: the colour alone (groups too faint to show are never drawn).
            vec4 base = fragColor;
        #endif
        #ifdef FLAT_LIGHT
            vec3 rgb = base.rgb * fragLight;
        #else
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = base.rgb * min(ambient + lightColor * diffuse, vec3(1.0));
            vec3 rgb = mix(lit, base.rgb, unlit);
        #endif
            // fogRange: where the fog starts, and one over its length (a product in every pixel, not a quotient).
            float fog = clamp((distance(fragPosition, viewPos) - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog * fog), base.a);
        }
        """;

    private readonly int m_lightDir, m_lightColor, m_ambient, m_unlit, m_uvScale, m_uvOffset, m_viewPos, m_fogColor, m_fogRange;

    /// <param name="textured">Samples the group's texture (and drops nearly clear texels); without, the colour alone.</param>
    /// <param name="flatLight">For shapes of flat faces: the light is worked out at the corners, not in every pixel.</param>
    public LitInstancedShader(bool textured = true, bool flatLight = false)
    {
        // The software rasteriser pays for every instruction in every pixel: each variant keeps only what it needs.
        string defines = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (flatLight ? "#define FLAT_LIGHT\n" : "");
        Shader = LoadShaderFromMemory(VERTEX.Replace("#version 330\n", defines), FRAGMENT.Replace("#version 330\n", defines));
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("the instancing shader did not compile");
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(Shader, "mvp");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        m_lightDir = GetShaderLocation(Shader, "lightDir");
        m_lightColor = GetShaderLocation(Shader, "lightColor");
        m_ambient = GetShaderLocation(Shader, "ambient");
        m_unlit = GetShaderLocation(Shader, "unlit");
        m_uvScale = GetShaderLocation(Shader, "uvScale");
        m_uvOffset = GetShaderLocation(Shader, "uvOffset");
        m_viewPos = GetShaderLocation(Shader, "viewPos");
        m_fogColor = GetShaderLocation(Shader, "fogColor");
        m_fogRange = GetShaderLocation(Shader, "fogRange");
        m_material = LoadMaterialDefault();
        m_material.Shader = Shader;
    }

    public Shader Shader { get; }
    /// <summary>The one material all groups share; its texture is set per group.</summary>
    public Material Material => m_material;
    private Material m_material;

    /// <summary>Per frame: light (directions in raylib space) and fog.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        SetShaderValue(Shader, m_lightDir, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, m_lightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, m_ambient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, m_viewPos, viewPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, m_fogColor, fogColor, ShaderUniformDataType.Vec3);
        var fog = new Vector2(fogRange.X, 1f / MathF.Max(fogRange.Y - fogRange.X, 0.001f));
        SetShaderValue(Shader, m_fogRange, fog, ShaderUniformDataType.Vec2);
    }

    /// <summary>Per group: texture (the default white one for none) and its placement.</summary>
    public void SetGroup(Texture2D texture, Vector2 uvScale, Vector2 uvOffset, bool unlit)
    {
        Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = texture;
        SetShaderValue(Shader, m_uvScale, uvScale, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, m_uvOffset, uvOffset, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, m_unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // The cached textures are not the material's to free: point it back at the default one.
        Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        UnloadMaterial(m_material); // unloads the shader too
    }
}
