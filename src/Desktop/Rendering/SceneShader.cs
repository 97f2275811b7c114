/*
 * Builds the GLSL programs that draw scene surfaces and a stripped-down one that writes only depth
 * and flat white, and gives callers typed helpers for feeding them. The constructor glues a
 * version line, and for batched drawing a define, onto shared source text, and each program then
 * looks up its uniforms by name once. A caller binds a program, passes its stored locations to the
 * static setters, and draws. Creation, setting and disposal all need the window's GL context to be
 * current.
 */
using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The lit surface shader (GLSL 330): one directional light with shadow map, hemispheric ambient,
/// distance fog, material colour × vertex colour × texture, emission. Compiled twice: with the
/// model matrix per instance (batched) and as a uniform (one draw per object).
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    /// <summary>
    /// A mat4 attribute takes four consecutive locations, so the instance matrix fills 6 to 9. The
    /// shader texts spell out the 6 themselves; change it in both vertex sources together with this
    /// constant.
    /// </summary>
    public const uint InstanceLocation = 6;

    /// <summary>
    /// Has no version line, because the constructor prepends one. The normal formula holds for
    /// rotation with per-axis scale, not shear: with x scaled by 2, s2.x is 4, so a normal (1,0,0)
    /// becomes 2 × 1/4 = 0.5, the inverse scale. The 1e-8 floor stops a zero-scaled axis dividing
    /// by zero. Lengths are left uneven here and normalised per fragment.
    /// </summary>
    private const string VertexSource = """
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec2 aUv;
        layout(location = 2) in vec3 aNormal;
        layout(location = 3) in vec4 aColor;
        #ifdef INSTANCED
        layout(location = 6) in mat4 aModel;
        #else
        uniform mat4 uModel;
        #endif
        uniform mat4 uViewProj;
        uniform mat4 uLightViewProj;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        out vec4 vLight;
        void main() {
        #ifdef INSTANCED
            mat4 model = aModel;
        #else
            mat4 model = uModel;
        #endif
            vec4 world = model * vec4(aPosition, 1.0);
            vWorld = world.xyz;
            // For rotation × scale, inverse-transpose = M · S⁻²: far cheaper than inverse() per vertex.
            mat3 m = mat3(model);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vNormal = m * (aNormal / max(s2, vec3(1e-8)));
            vUv = aUv;
            vColor = aColor;
            vLight = uLightViewProj * world;
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>
    /// Points outside the shadow map count as lit. Inside, nine neighbouring texels are compared,
    /// so four blocked ones leave 5/9 of the direct light; the bias grows from 0.0008 facing the
    /// light to 0.0025 edge-on, against self-shadowing. uFog holds start, end and an on switch:
    /// with 50 and 150, a distance of 75 gives f = 0.25 and a blend of about 0.16. Emission is
    /// added before fog, so glow fades with distance too, even on unlit surfaces.
    /// </summary>
    private const string FragmentSource = """
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        in vec4 vLight;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform vec2 uTexScale;
        uniform int uUnlit;
        uniform sampler2D uTexture;
        uniform sampler2D uShadowMap;
        uniform int uShadows;
        uniform float uShadowTexel;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uCameraPos;
        uniform vec3 uFogColor;
        uniform vec3 uFog;
        out vec4 fragColor;

        float lit(vec3 n) {
            if (uShadows == 0) return 1.0;
            vec3 p = vLight.xyz / vLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, -uLightDir)), 0.0008);
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++) {
                    float d = texture(uShadowMap, p.xy + vec2(x, y) * uShadowTexel).r;
                    sum += (p.z - bias > d) ? 0.0 : 1.0;
                }
            return sum / 9.0;
        }

        void main() {
            vec4 base = uColor * vColor * texture(uTexture, vUv * uTexScale);
            vec3 rgb;
            if (uUnlit != 0) {
                rgb = base.rgb;
            } else {
                vec3 n = normalize(vNormal);
                float ndl = max(dot(n, -uLightDir), 0.0);
                vec3 ambient = uAmbient * (0.8 + 0.2 * n.y);
                rgb = base.rgb * (ambient + uLightColor * ndl * lit(n));
            }
            rgb += uEmission;
            if (uFog.z > 0.5) {
                float f = clamp((distance(vWorld, uCameraPos) - uFog.x) / max(uFog.y - uFog.x, 1.0), 0.0, 1.0);
                rgb = mix(rgb, uFogColor, f * f * (3.0 - 2.0 * f));
            }
            fragColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// Takes its model matrix only from the instance attribute, so a lone object must also be drawn
    /// as an instance here.
    /// </summary>
    private const string DepthVertexSource = """
        layout(location = 0) in vec3 aPosition;
        layout(location = 6) in mat4 aModel;
        uniform mat4 uViewProj;
        void main() { gl_Position = uViewProj * aModel * vec4(aPosition, 1.0); }
        """;

    private const string DepthFragmentSource = """
        out vec4 fragColor;
        void main() { fragColor = vec4(1.0); }
        """;

    public readonly Program Instanced;
    public readonly Program Single;
    public readonly Program Depth;

    public SceneShader()
    {
        // GLSL wants the version directive ahead of other code, and the define must precede the
        // source whose #ifdef tests it. Both surface programs share one fragment text, so their
        // lighting cannot drift apart.
        Instanced = new Program("#version 330\n#define INSTANCED\n" + VertexSource, "#version 330\n" + FragmentSource);
        Single = new Program("#version 330\n" + VertexSource, "#version 330\n" + FragmentSource);
        Depth = new Program("#version 330\n" + DepthVertexSource, "#version 330\n" + DepthFragmentSource);
    }

    public bool IsValid => Instanced.Id != 0 && Single.Id != 0 && Depth.Id != 0;

    public void Dispose()
    {
        Instanced.Dispose();
        Single.Dispose();
        Depth.Dispose();
    }

    /// <summary>One compiled program and its uniform locations.</summary>
    internal sealed class Program : IDisposable
    {
        public readonly uint Id;
        /// <summary>
        /// A location is -1 when the linked program has no such active uniform: Model in the
        /// instanced program, or nearly everything in the depth one. The setters rely on that to
        /// skip it.
        /// </summary>
        public readonly int Model, ViewProj, LightViewProj, Color, Emission, TexScale, Unlit, Texture, ShadowMap, Shadows, ShadowTexel,
            LightDir, LightColor, Ambient, CameraPos, FogColor, Fog;

        public Program(string vs, string fs)
        {
            Id = Load(vs, fs);
            if (Id == 0) return;
            Model = Loc("uModel");
            ViewProj = Loc("uViewProj");
            LightViewProj = Loc("uLightViewProj");
            Color = Loc("uColor");
            Emission = Loc("uEmission");
            TexScale = Loc("uTexScale");
            Unlit = Loc("uUnlit");
            Texture = Loc("uTexture");
            ShadowMap = Loc("uShadowMap");
            Shadows = Loc("uShadows");
            ShadowTexel = Loc("uShadowTexel");
            LightDir = Loc("uLightDir");
            LightColor = Loc("uLightColor");
            Ambient = Loc("uAmbient");
            CameraPos = Loc("uCameraPos");
            FogColor = Loc("uFogColor");
            Fog = Loc("uFog");
        }

        private static uint Load(string vs, string fs)
        {
            // GL reads C strings, hence the added zero byte; the arrays stay pinned until the call
            // returns.
            var v = System.Text.Encoding.UTF8.GetBytes(vs + "\0");
            var f = System.Text.Encoding.UTF8.GetBytes(fs + "\0");
            fixed (byte* pv = v)
            fixed (byte* pf = f)
            {
                return Rlgl.LoadShaderCode((sbyte*)pv, (sbyte*)pf);
            }
        }

        private int Loc(string name)
        {
            var b = System.Text.Encoding.UTF8.GetBytes(name + "\0");
            fixed (byte* p = b) return Rlgl.GetLocationUniform(Id, (sbyte*)p);
        }

        // Our matrices are row-vector (System.Numerics); raylib writes its argument column by column, so hand it the transpose.
        public static void SetMatrix(int loc, in Matrix4x4 m)
        {
            // Translation sits in M41 to M43 here and ends up in the fourth GLSL column, where
            // matrix × vector expects it. Callers therefore compose in .NET order, view ×
            // projection.
            if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
        }

        public static void SetVec4(int loc, Vector4 v)
        {
            // Writes to the program currently bound, so bind the one this location came from
            // first. The parameter lives on the stack, so its address needs no pinning.
            if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
        }

        public static void SetVec3(int loc, Vector3 v)
        {
            if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
        }

        public static void SetVec2(int loc, Vector2 v)
        {
            if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
        }

        public static void SetFloat(int loc, float v)
        {
            if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
        }

        /// <summary>
        /// Also serves the sampler uniforms, which take a texture unit number, not a texture id.
        /// </summary>
        public static void SetInt(int loc, int v)
        {
            if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
        }

        public void Dispose()
        {
            if (Id != 0) Rlgl.UnloadShaderProgram(Id);
        }
    }
}
