using Raylib_cs;
using Silk.NET.OpenGL;

namespace Impetra.Engine.RaylibBackend;

/// <summary>
/// The kept frame: a texture of the window's size, in the window's own pixel layout, that a frame standing still is
/// drawn into once and then copied onto the window, pixel for pixel, every frame until it changes. The copy moves
/// memory instead of rasterising and blending every draw again.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IKeptFrameTarget
{
    private uint _keptFramebuffer;
    private uint _keptTexture;
    private int _keptWidth, _keptHeight;
    private bool _keeping;

    /// <summary>A multisampled window cannot take a plain copy; without the GL calls for it there is no copy either.</summary>
    public bool KeepsFrames => !Multisampled && Gl() != null;

    public bool BeginKeeping()
    {
        if (!KeepsFrames || _keeping || Gl() is not { } gl) return false;
        // A clear still waiting belongs to the picture before.
        ClearNow();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return false;
        if (_keptFramebuffer == 0 || w != _keptWidth || h != _keptHeight)
        {
            DropKept(gl);
            if (!MakeKept(gl, w, h)) return false;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(new RenderTexture2D
        {
            Id = _keptFramebuffer,
            Texture = new Texture2D { Id = _keptTexture, Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 },
        });
        _keeping = true;
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        return true;
    }

    public void EndKeeping()
    {
        if (!_keeping) return;
        // A clear still waiting (a frame of no draws) is part of the kept picture.
        ClearNow();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        _keeping = false;
        CopyKept();
    }

    public bool ShowKept()
    {
        if (_keeping || _keptFramebuffer == 0 || Raylib.GetRenderWidth() != _keptWidth || Raylib.GetRenderHeight() != _keptHeight) return false;
        // The frame's drawing begins here, as it would at its first clear.
        if (DrawStartedAt == 0) DrawStartedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        CopyKept();
        return true;
    }

    private void CopyKept()
    {
        var gl = _gl!;
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, _keptFramebuffer);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, 0);
        gl.BlitFramebuffer(0, 0, _keptWidth, _keptHeight, 0, 0, _keptWidth, _keptHeight, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
    }

    private bool MakeKept(GL gl, int width, int height)
    {
        var (fbo, tex, complete) = WindowLikeTarget(gl, width, height, null);
        if (!complete)
        {
            gl.DeleteFramebuffer(fbo);
            gl.DeleteTexture(tex);
            return false;
        }
        _keptFramebuffer = fbo;
        _keptTexture = tex;
        _keptWidth = width;
        _keptHeight = height;
        return true;
    }

    /// <summary>A texture with a framebuffer on it, in blue-green-red order as the window keeps its pixels, so copies
    /// between it and the window need no conversion; filled from <paramref name="bgra"/> (bottom row first) or empty.</summary>
    private static (uint fbo, uint tex, bool complete) WindowLikeTarget(GL gl, int width, int height, byte* bgra)
    {
        var tex = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, tex);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, Silk.NET.OpenGL.PixelFormat.Bgra, PixelType.UnsignedByte, bgra);
        gl.BindTexture(TextureTarget.Texture2D, 0);
        var fbo = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, tex, 0);
        var complete = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer) == GLEnum.FramebufferComplete;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        return (fbo, tex, complete);
    }

    private void DropKept(GL? gl)
    {
        if (_keptFramebuffer == 0) return;
        gl?.DeleteFramebuffer(_keptFramebuffer);
        gl?.DeleteTexture(_keptTexture);
        _keptFramebuffer = _keptTexture = 0;
        _keptWidth = _keptHeight = 0;
    }
}
