using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Impetra.Engine.RaylibBackend;

/// <summary>
/// Reading back the drawn frame for capture: the design area of the window is copied into a texture of its own
/// size (which also resolves multisampling), drawn filtered into a small render texture of the capture size, and
/// that small texture is read back. Only the small picture crosses back from the graphics card.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x00004000;

    private RenderTexture2D _resolve;
    private RenderTexture2D _small;

    public bool ReadFrame(int width, int height, Span<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return false;
        MaterialForShapes();
        Rlgl.DrawRenderBatchActive();

        var areaW = Math.Max(1, (int)MathF.Round(_designWidth * Scale));
        var areaH = Math.Max(1, (int)MathF.Round(_designHeight * Scale));
        var left = (int)MathF.Round(Offset.X);
        var top = (int)MathF.Round(Offset.Y);
        var windowH = Raylib.GetRenderHeight();
        if (!Fit(ref _resolve, areaW, areaH) || !Fit(ref _small, width, height)) return false;

        // The window's picture, bottom-up as the card keeps it, into a plain texture of the same size.
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _resolve.Id);
        BlitFramebuffer(left, windowH - top - areaH, areaW, areaH, 0, 0, areaW, areaH, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);

        // Scaled down with filtering; the source rectangle's negative height turns the bottom-up copy the right way up.
        Raylib.BeginTextureMode(_small);
        Raylib.DrawTexturePro(_resolve.Texture, new Rectangle(0, 0, areaW, -areaH), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndTextureMode();

        var pixels = (byte*)Rlgl.ReadTexturePixels(_small.Texture.Id, width, height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null) return false;
        try
        {
            // The small texture is bottom-up too: its last row is the top of the picture.
            var row = width * 4;
            for (var y = 0; y < height; y++)
                new ReadOnlySpan<byte>(pixels + (height - 1 - y) * row, row).CopyTo(rgba.Slice(y * row, row));
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
        return true;
    }

    // The binding of this call takes no arguments; the library's own function takes the two rectangles and the mask.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight,
        int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private static bool Fit(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return false;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return true;
    }

    private void DisposeReadback()
    {
        if (_resolve.Id != 0) Raylib.UnloadRenderTexture(_resolve);
        if (_small.Id != 0) Raylib.UnloadRenderTexture(_small);
        _resolve = default;
        _small = default;
    }
}
