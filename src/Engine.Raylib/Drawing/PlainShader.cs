using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// The fragment shader every picture is drawn with: the texel times the vertex colour. Raylib's own
/// also multiplies by a material colour, which 2D drawing always leaves white, so the pixels are the
/// same; software GL shades every pixel of every quad, and the multiply it leaves out is a share of
/// each. Falls back to Raylib's shader when this one does not compile.
/// </summary>
internal sealed class PlainShader : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    public const string Loaded = "Drawing with the plain shader";

    readonly Shader _shader;
    readonly bool _loaded;

    public PlainShader()
    {
        _shader = LoadShaderFromMemory(null, Fragment);
        _loaded = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (_loaded) Log.Info(Loaded);
        else Log.Warning("The plain shader did not compile: drawing with Raylib's");
    }

    public void Begin()
    {
        if (_loaded) BeginShaderMode(_shader);
    }

    public void End()
    {
        if (_loaded) EndShaderMode();
    }

    public void Dispose()
    {
        if (_loaded) UnloadShader(_shader);
    }
}
