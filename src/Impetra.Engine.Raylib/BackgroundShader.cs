using Raylib_cs;

namespace Impetra.Engine.RaylibBackend;

/// <summary>
/// The fragment shader for a large opaque picture drawn untinted and unblended (a background): it only samples.
/// A software rasteriser runs the fragment shader for every pixel, and the window library's own one also multiplies
/// two colours into each sample, which here would leave it as it is. Null where the driver refuses it (the default
/// shader then draws, to the same picture).
/// </summary>
internal sealed class BackgroundShader : IDisposable
{
    public Shader? Copy { get; }

    public BackgroundShader()
    {
        var shader = Raylib.LoadShaderFromMemory(null, """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            out vec4 finalColor;
            void main() { finalColor = texture(texture0, fragTexCoord); }
            """);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) Copy = shader;
        else EngineLog.Warning("The background shader did not compile; the default shader draws backgrounds instead.");
    }

    public void Dispose()
    {
        if (Copy is { } copy) Raylib.UnloadShader(copy);
    }
}
