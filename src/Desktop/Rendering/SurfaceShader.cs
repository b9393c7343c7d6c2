using System.Numerics;
using Raylib_cs;

namespace Nightlens.Desktop.Rendering;

/// <summary>One form of a surface shader (for <see cref="Lights"/> lights) with the material raylib draws it through and its uniform locations.</summary>
internal sealed unsafe class SurfaceShader
{
    public SurfaceShader(string name, Shader shader, ShaderLibrary library, int lights)
    {
        Name = name;
        Shader = shader;
        Lights = lights;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        LightPosRange = library.Location(shader, "lightPosRange");
        LightDir = library.Location(shader, "lightDir");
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

    /// <summary>The lights this form sums at every pixel, whether the draw fills them or not.</summary>
    public int Lights { get; }

    public Material Material;
    public readonly int LightPosRange, LightDir, LightColor, Ambient, ViewPos, Fog, Emission, Smoothness, TexScale, DetailScale;

    // The camera's ambient light, eye and fog are sent when a form is first used for a camera.
    private int _sentFor = -1;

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

    /// <summary>
    /// The native call reads count elements through the pinned pointer, so count must not exceed
    /// the array's length.
    /// </summary>
    public void SetVec4Array(int loc, Vector4[] values, int count)
    {
        if (loc < 0 || count <= 0) return;
        fixed (Vector4* p = values)
            Raylib.SetShaderValueV(Shader, loc, p, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>
    /// The lights a draw sees, as <paramref name="lights"/> last chose them, in this form's slots (those past the
    /// chosen ones are dark), and the camera's ambient light, eye and fog if this form has not had them yet.
    /// </summary>
    public void SendLights(LightSet lights)
    {
        if (_sentFor != lights.Camera)
        {
            _sentFor = lights.Camera;
            SetVec3(Ambient, lights.Ambient);
            SetVec3(ViewPos, lights.ViewPos);
            SetVec4(Fog, lights.Fog);
        }
        SetVec4Array(LightPosRange, lights.PosRange, Lights);
        SetVec4Array(LightDir, lights.DirType, Lights);
        SetVec4Array(LightColor, lights.Color, Lights);
    }
}
