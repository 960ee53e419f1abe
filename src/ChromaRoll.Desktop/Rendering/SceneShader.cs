using System.Numerics;
using Raylib_cs;

namespace ChromaRoll.Desktop.Rendering;

/// <summary>
/// The one scene shader (GLSL 330) in its two vertex variants: plain, for one object per draw,
/// and instanced, whose per-instance transform arrives at attribute location 8 with the
/// instance colour in the matrix's spare row. One directional light, ambient, linear fog; a
/// uniform switches lighting off for unlit materials.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    private const string c_PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The engine's fronts wind clockwise on screen (its world is mirrored into GL's view), so GL
    // calls them back faces: a face GL calls front is the far side of a double-sided surface.
    //
    // The spare row (each column's w) carries the instance colour; it is reset to an affine matrix
    // here. Normals use the inverse squared scale of each axis, exact for rotation and scale.
    private const string c_InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0].w, model[1].w, model[2].w, model[3].w);
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;
            mat3 basis = mat3(model);
            vec3 inverseScale = vec3(1.0 / dot(basis[0], basis[0]), 1.0 / dot(basis[1], basis[1]), 1.0 / dot(basis[2], basis[2]));
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint;
            fragNormal = normalize(basis * (vertexNormal * inverseScale));
            gl_Position = mvp * world;
        }
        """;

    private const string c_Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform int lit;
        uniform float alphaCutoff;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform int fogEnabled;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord * uvTransform.xy + uvTransform.zw;
            vec4 base = texture(texture0, vec2(uv.x, 1.0 - uv.y)) * colDiffuse * fragColor;
            if (base.a < alphaCutoff) discard;
            vec3 rgb = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDirection), 0.0);
                rgb = base.rgb * (ambientColor + lightColor * diffuse);
            }
            if (fogEnabled == 1)
            {
                float distance = length(viewPosition - fragPosition);
                float keep = clamp((fogRange.y - distance) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
                rgb = mix(fogColor, rgb, keep);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly Variant _plain;
    private readonly Variant _instanced;

    public SceneShader()
    {
        _plain = new Variant(Raylib.LoadShaderFromMemory(c_PlainVertex, c_Fragment), false);
        _instanced = new Variant(Raylib.LoadShaderFromMemory(c_InstancedVertex, c_Fragment), true);
    }

    public Variant Plain => _plain;

    public Variant Instanced => _instanced;

    public bool IsValid => Raylib.IsShaderValid(_plain.Shader) && Raylib.IsShaderValid(_instanced.Shader) && _instanced.HasInstanceAttribute;

    /// <summary>Per-camera inputs: light, ambient, fog and the eye position.</summary>
    public void SetScene(in SceneLighting lighting)
    {
        _plain.SetScene(lighting);
        _instanced.SetScene(lighting);
    }

    public void Dispose()
    {
        _plain.Dispose();
        _instanced.Dispose();
    }

    /// <summary>One compiled variant with its uniform locations and a reusable raylib material.</summary>
    internal sealed unsafe class Variant : IDisposable
    {
        private readonly int _lit;
        private readonly int _alphaCutoff;
        private readonly int _uvTransform;
        private readonly int _lightDirection;
        private readonly int _lightColor;
        private readonly int _ambientColor;
        private readonly int _viewPosition;
        private readonly int _fogEnabled;
        private readonly int _fogColor;
        private readonly int _fogRange;
        private Material _material;
        private int _currentLit = -1;
        private float _currentCutoff = -1f;
        private Vector4 _currentUv = new(float.NaN);

        public Variant(Shader shader, bool instanced)
        {
            Shader = shader;
            if (instanced)
            {
                int location = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
                HasInstanceAttribute = location >= 0;

                // DrawMeshInstanced feeds the instance matrices to the model-matrix slot.
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = location;
            }

            _lit = Raylib.GetShaderLocation(shader, "lit");
            _alphaCutoff = Raylib.GetShaderLocation(shader, "alphaCutoff");
            _uvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
            _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
            _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
            _fogEnabled = Raylib.GetShaderLocation(shader, "fogEnabled");
            _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = shader;
        }

        public Shader Shader { get; }

        public bool HasInstanceAttribute { get; }

        public Material Material => _material;

        /// <summary>Prepares the material for one draw: texture, colour, lighting switch, texture transform, cut-off.</summary>
        public Material Prepare(Texture2D texture, Color color, bool lit, Vector4 uvTransform, float alphaCutoff = 0f)
        {
            if (alphaCutoff != _currentCutoff)
            {
                Raylib.SetShaderValue(Shader, _alphaCutoff, alphaCutoff, ShaderUniformDataType.Float);
                _currentCutoff = alphaCutoff;
            }

            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            int litValue = lit ? 1 : 0;
            if (litValue != _currentLit)
            {
                Raylib.SetShaderValue(Shader, _lit, litValue, ShaderUniformDataType.Int);
                _currentLit = litValue;
            }

            if (uvTransform != _currentUv)
            {
                Raylib.SetShaderValue(Shader, _uvTransform, uvTransform, ShaderUniformDataType.Vec4);
                _currentUv = uvTransform;
            }

            return _material;
        }

        public void SetScene(in SceneLighting l)
        {
            Raylib.SetShaderValue(Shader, _lightDirection, l.LightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightColor, l.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambientColor, l.AmbientColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _viewPosition, l.ViewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogEnabled, l.FogEnabled ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, _fogColor, l.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogRange, l.FogRange, ShaderUniformDataType.Vec2);
        }

        public void Dispose()
        {
            // The material's maps were allocated by raylib; its shader is unloaded here, not by UnloadMaterial.
            Raylib.MemFree(_material.Maps);
            _material.Maps = null;
            Raylib.UnloadShader(Shader);
        }
    }
}
