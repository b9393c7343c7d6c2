using System.Numerics;
using Raylib_cs;

namespace Nightlens.Desktop.Rendering;

/// <summary>Three whole numbers as an ivec3 uniform takes them.</summary>
internal readonly record struct Int3(int X, int Y, int Z);

/// <summary>One surface shader with the material raylib draws it through and its uniform locations.</summary>
internal sealed unsafe class SurfaceShader
{
    public SurfaceShader(string name, Shader shader, ShaderLibrary library)
    {
        Name = name;
        Shader = shader;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        LightCount = library.Location(shader, "lightCount");
        LightKinds = library.Location(shader, "lightKinds");
        LightPosRange = library.Location(shader, "lightPosRange");
        LightDirType = library.Location(shader, "lightDirType");
        LightColor = library.Location(shader, "lightColor");
        Ambient = library.Location(shader, "ambient");
        ViewPos = library.Location(shader, "viewPos");
        Fog = library.Location(shader, "fog");
        Emission = library.Location(shader, "emission");
        Smoothness = library.Location(shader, "smoothness");
        TexScale = library.Location(shader, "texScale");
        DetailScale = library.Location(shader, "detailScale");
    }

    public string Name { get; }
    public Shader Shader { get; }
    public Material Material;
    public readonly int LightCount, LightKinds, LightPosRange, LightDirType, LightColor, Ambient, ViewPos, Fog, Emission, Smoothness, TexScale, DetailScale;

    // What was last sent, so unchanged per-object values cost nothing.
    public Vector3 SentEmission = new(float.NaN);
    public float SentSmoothness = float.NaN;
    public Vector2 SentTexScale = new(float.NaN);
    public float SentDetailScale = float.NaN;

    public void SetFloat(int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    }

    public void SetVec2(int loc, Vector2 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
    }

    public void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    }

    public void SetInt(int loc, int v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
    }

    public void SetVec4Array(int loc, Vector4[] values, int count)
    {
        if (loc < 0 || count <= 0) return;
        fixed (Vector4* p = values)
            Raylib.SetShaderValueV(Shader, loc, p, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>The lights a draw sees, as <paramref name="lights"/> last gathered or chose them.</summary>
    public void SendLights(LightSet lights)
    {
        SetInt(LightCount, lights.Count);
        if (LightKinds >= 0)
        {
            var (d, p, s) = lights.Kinds;
            Raylib.SetShaderValue(Shader, LightKinds, new Int3(d, p, s), ShaderUniformDataType.IVec3);
        }
        SetVec4Array(LightPosRange, lights.PosRange, lights.Count);
        SetVec4Array(LightDirType, lights.DirType, lights.Count);
        SetVec4Array(LightColor, lights.Color, lights.Count);
    }

    public void ForgetSent()
    {
        SentEmission = new Vector3(float.NaN);
        SentSmoothness = float.NaN;
        SentTexScale = new Vector2(float.NaN);
        SentDetailScale = float.NaN;
    }
}
