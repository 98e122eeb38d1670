using Raylib_cs;

namespace Impetra.Engine.RaylibBackend;

/// <summary>
/// Fragment shaders for the large fills of a frame, each doing no more than its kind of draw needs: a software
/// rasteriser runs the fragment shader for every pixel, and the window library's own one samples a texture and
/// multiplies two colours into it whatever is drawn. Either is null where the driver refuses it (the default shader
/// then draws, to the same picture).
/// </summary>
internal sealed class FillShaders : IDisposable
{
    /// <summary>A flat colour (a shape): the vertex colour as it is. The shapes' white block gives the window
    /// library's shader exactly that colour.</summary>
    public Shader? Flat { get; }

    /// <summary>An opaque picture unblended and untinted: the texture's colour as it is.</summary>
    public Shader? Copy { get; }

    public FillShaders()
    {
        Flat = Load("""
            #version 330
            in vec4 fragColor;
            out vec4 finalColor;
            void main() { finalColor = fragColor; }
            """);
        Copy = Load("""
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            out vec4 finalColor;
            void main() { finalColor = texture(texture0, fragTexCoord); }
            """);
    }

    private static Shader? Load(string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(null, fragment);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return shader;
        EngineLog.Warning("A fill shader did not compile; the default shader draws instead.");
        return null;
    }

    public void Dispose()
    {
        if (Flat is { } flat) Raylib.UnloadShader(flat);
        if (Copy is { } copy) Raylib.UnloadShader(copy);
    }
}
