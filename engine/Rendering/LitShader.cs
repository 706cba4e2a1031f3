/*
 * Builds the GLSL program that draws surfaces and feeds it its uniforms. Load compiles the two
 * sources and looks up the uniform locations; after that ApplyScene sends the values of a view,
 * ApplyMaterial those of a material, and SetSkinned switches bone blending. ApplyScene has to come
 * before ApplyMaterial, because it stores the toon amount that ApplyMaterial sends on. When Load
 * falls back to the default shader, IsCustom stays false and the later calls do nothing.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using Rl = Raylib_cs;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// The game's surface shader: one sun with wrapped, softly banded light, a sky/ground ambient, a rim light
/// (a crisp band on materials with a strong rim), bone skinning for skinned meshes and distance fog. If it fails to build, Raylib's default shader is used (plain colours) after one warning.
/// </summary>
internal sealed unsafe class LitShader
{
    /// <summary>
    /// Skinning blends up to four bone matrices by weight in model space, before matModel and mvp
    /// are applied, so bone ids must stay below the palette size of 24. The weights are not
    /// normalised here: a vertex whose weights do not add up to 1 is scaled. fragPosition is in
    /// world space because rim and fog measure from viewPos.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 boneMatrices[24];
        uniform float skinned;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 pos = vec4(vertexPosition, 1.0);
            vec3 nrm = vertexNormal;
            if (skinned > 0.5)
            {
                mat4 s = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x
                       + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
                       + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z
                       + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
                pos = s * pos;
                nrm = mat3(s) * nrm;
            }
            fragPosition = vec3(matModel * pos);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(nrm, 0.0));
            gl_Position = mvp * pos;
        }
        """;

    /// <summary>
    /// Wrapped light reaches past the edge of the lit side: at ndl 0, wrap is 0.6 / 1.6 = 0.375 and
    /// its smoothed value about 0.32, while the toon band gives about 0.03; matParams.w mixes the
    /// two. Unlit materials skip light and rim but still get emission and fog. Fog comes after
    /// emission, so glowing surfaces fade too: linear fog from 10 to 50 is half strength at
    /// distance 30. Alpha is left as the base colour has it.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 rimParams;   // rgb colour, a strength
        uniform vec4 fogColor;
        uniform vec4 fogParams;   // x mode (0 off, 1 linear, 2 exp, 3 exp2), y start, z end, w density
        uniform vec4 matParams;   // x unlit, y rim scale, z fogged, w toon
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 col = base.rgb;
            if (matParams.x < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = normalize(-lightDir);
                float ndl = dot(n, l);
                float wrap = clamp((ndl + 0.6) / 1.6, 0.0, 1.0);
                float band = smoothstep(-0.02, 0.18, ndl);
                float diff = mix(wrap * wrap * (3.0 - 2.0 * wrap), band, matParams.w);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 v = normalize(viewPos - fragPosition);
                float fres = 1.0 - max(dot(n, v), 0.0);
                // Materials lit with more than the scene's rim (characters) get a crisper, toon-like band.
                float rimShape = mix(fres * fres * fres, smoothstep(0.45, 0.9, fres), clamp(matParams.y - 1.0, 0.0, 1.0));
                float rim = rimShape * rimParams.a * matParams.y;
                col = base.rgb * (ambient + lightColor * diff) + rimParams.rgb * rim * (0.35 + 0.65 * wrap);
            }
            col += emission;
            if (fogParams.x > 0.5 && matParams.z > 0.5)
            {
                float d = distance(viewPos, fragPosition);
                float f;
                if (fogParams.x < 1.5) f = clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
                else if (fogParams.x < 2.5) f = 1.0 - exp(-fogParams.w * d);
                else { float k = fogParams.w * d; f = 1.0 - exp(-k * k); }
                col = mix(col, fogColor.rgb, f);
            }
            finalColor = vec4(col, base.a);
        }
        """;

    private int _skinned;
    /// <summary>
    /// The last value SetSkinned recorded, used to skip repeated uniform calls.
    /// </summary>
    private bool _skinnedOn;
    /// <summary>
    /// Uniform locations; -1 means the linked program has no such active uniform. They stay 0 on
    /// the fallback, which would pass the setters' range test, so the IsCustom checks are what keep
    /// values away from it.
    /// </summary>
    private int _lightDir, _lightColor, _ambientSky, _ambientGround, _viewPos, _rim, _fogColor, _fogParams, _matParams, _emission;

    public Rl.Shader Shader { get; private set; }

    /// <summary>False when the fallback default shader is in use.</summary>
    public bool IsCustom { get; private set; }

    public static LitShader Load()
    {
        var s = new LitShader();
        var shader = Rl.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Raylib can hand back its default shader's id when a build fails, so testing for 0 alone
        // would miss that case.
        if (shader.Id == 0 || shader.Id == Rl.Rlgl.GetShaderIdDefault() || !Rl.Raylib.IsShaderValid(shader))
        {
            Log.Warning("Lit shader failed to build; drawing with the default shader (no lighting or fog).");
            s.Shader = new Rl.Shader { Id = Rl.Rlgl.GetShaderIdDefault(), Locs = Rl.Rlgl.GetShaderLocsDefault() };
            return s;
        }
        s.Shader = shader;
        s.IsCustom = true;
        s._lightDir = Rl.Raylib.GetShaderLocation(shader, "lightDir");
        s._lightColor = Rl.Raylib.GetShaderLocation(shader, "lightColor");
        s._ambientSky = Rl.Raylib.GetShaderLocation(shader, "ambientSky");
        s._ambientGround = Rl.Raylib.GetShaderLocation(shader, "ambientGround");
        s._viewPos = Rl.Raylib.GetShaderLocation(shader, "viewPos");
        s._rim = Rl.Raylib.GetShaderLocation(shader, "rimParams");
        s._fogColor = Rl.Raylib.GetShaderLocation(shader, "fogColor");
        s._fogParams = Rl.Raylib.GetShaderLocation(shader, "fogParams");
        s._matParams = Rl.Raylib.GetShaderLocation(shader, "matParams");
        s._emission = Rl.Raylib.GetShaderLocation(shader, "emission");
        s._skinned = Rl.Raylib.GetShaderLocation(shader, "skinned");
        // Raylib uploads a mesh's bone palette and binds its bone slots through these.
        shader.Locs[(int)Rl.ShaderLocationIndex.BoneMatrices] = Rl.Raylib.GetShaderLocation(shader, "boneMatrices");
        // Bone ids and weights are vertex inputs, so they need the attribute lookup rather than
        // the uniform one. Locs is a pointer, so these writes also reach the copy already held in
        // Shader.
        shader.Locs[(int)Rl.ShaderLocationIndex.VertexBoneIds] = Rl.Raylib.GetShaderLocationAttrib(shader, "vertexBoneIds");
        shader.Locs[(int)Rl.ShaderLocationIndex.VertexBoneWeights] = Rl.Raylib.GetShaderLocationAttrib(shader, "vertexBoneWeights");
        return s;
    }

    /// <summary>Per-view values: sun, ambient, rim, fog and the eye position.</summary>
    public void ApplyScene(RenderSettings rs, Vector3 eye)
    {
        if (!IsCustom) return;
        var dir = rs.LightDirection;
        // A zero or non-finite direction cannot be normalised and would spread NaN through the
        // lighting, so the sun then shines straight down.
        dir = dir.LengthSquared() > 1e-12f && MathUtil.IsFinite(dir) ? Vector3.Normalize(dir) : -Vector3.UnitY;
        // Negative intensity becomes 0; NaN or infinity becomes 1.
        float k = float.IsFinite(rs.LightIntensity) ? MathF.Max(0f, rs.LightIntensity) : 1f;
        Set3(_lightDir, dir);
        Set3(_lightColor, Rgb(rs.LightColor) * k);
        Set3(_ambientSky, Rgb(rs.AmbientSkyColor));
        Set3(_ambientGround, Rgb(rs.AmbientGroundColor));
        Set3(_viewPos, eye);
        Set4(_rim, new Vector4(Rgb(rs.RimColor), rs.RimStrength));
        Set4(_fogColor, new Vector4(Rgb(rs.FogColor), 1f));
        // The numbers must match the fragment shader's thresholds at 0.5, 1.5 and 2.5. A mode
        // other than Linear or Exponential gets the squared exponential fog.
        float mode = !rs.FogEnabled ? 0f : rs.FogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        Set4(_fogParams, new Vector4(mode, rs.FogStart, rs.FogEnd, MathF.Max(0f, rs.FogDensity)));
        _toon = MathUtil.Clamp01(rs.Toon);
    }

    /// <summary>
    /// A scene value kept here because it travels in the fourth slot of matParams. A new amount
    /// shows only once ApplyMaterial runs again.
    /// </summary>
    private float _toon;

    /// <summary>Per-material values other than the colour and texture (those go through the Raylib material).</summary>
    public void ApplyMaterial(Material m)
    {
        if (!IsCustom) return;
        // The slot order must match the shader's reading of matParams: unlit, rim scale, fogged,
        // toon.
        Set4(_matParams, new Vector4(m.Unlit ? 1f : 0f, m.Rim, m.Fogged ? 1f : 0f, _toon));
        Set3(_emission, Rgb(m.Emission));
    }

    /// <summary>Whether the next draws blend their vertices by bone; set only on a change unless forced.</summary>
    public void SetSkinned(bool on, bool force = false)
    {
        // Use force when the uniform may no longer match the remembered state, since an equal
        // value is otherwise not sent.
        if (!IsCustom || (on == _skinnedOn && !force)) return;
        _skinnedOn = on;
        float v = on ? 1f : 0f;
        if (_skinned >= 0) Rl.Raylib.SetShaderValue(Shader, _skinned, &v, Rl.ShaderUniformDataType.Float);
    }

    public void Unload()
    {
        // Only a shader built by Load is released; the fallback uses Raylib's own default id.
        // Clearing IsCustom makes a second Unload harmless and turns the Apply methods and
        // SetSkinned into no-ops.
        if (IsCustom) Rl.Raylib.UnloadShader(Shader);
        IsCustom = false;
    }

    /// <summary>
    /// Drops alpha, so a colour's transparency has no effect on light, ambient, rim, fog or
    /// emission.
    /// </summary>
    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void Set3(int loc, Vector3 v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Vec3);
    }

    private void Set4(int loc, Vector4 v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Vec4);
    }
}
