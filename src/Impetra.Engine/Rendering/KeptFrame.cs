using System.Numerics;

namespace Impetra.Engine;

/// <summary>
/// A backend that can keep a drawn frame aside and put it on the window again: a screen that stands still (a menu
/// waiting for a tap) then costs one copy a frame instead of every draw and every blended pixel again.
/// </summary>
public interface IKeptFrameTarget
{
    /// <summary>Whether frames are kept at all (off, every frame is drawn as it comes, unrecorded).</summary>
    bool KeepsFrames { get; }

    /// <summary>Sends the draws that follow into the kept frame instead of the window; false when it cannot keep one
    /// now (nothing is then changed).</summary>
    bool BeginKeeping();

    /// <summary>Ends the draws into the kept frame and puts it on the window.</summary>
    void EndKeeping();

    /// <summary>Puts the kept frame on the window again; false when it no longer fits the window (resized), so the
    /// frame must be drawn afresh.</summary>
    bool ShowKept();
}

/// <summary>
/// One frame's draws as values, so the next frame's can be compared with them: when they are the same the picture is
/// the same. A draw through a material or own shader values makes the frame one that is never kept, since what those
/// values do is the shader's (those frames are still recorded and replayed, exactly). Records without allocating once
/// its buffers have grown; the values of a frame are compared as plain memory, the pictures, fonts and materials by
/// reference and the texts by their characters.
/// </summary>
internal sealed class FrameRecording : IRenderBackend
{
    private enum Op { Clear, Texture, Rect, RectLines, Circle, Sector, Line, Triangle, Text, PushClip, PopClip, TextureTriangle, Material, Properties }

    /// <summary>A draw's values; what it draws from (a picture, a font, a material) and its text lie beside it.</summary>
    private struct Command
    {
        public Op Op;
        public int Version;
        public RectF A, B;
        public Vector2 P, Q, R, U, V, W;
        public float F1, F2;
        public Color Color;
    }

    private Command[] _commands = new Command[256];
    private object?[] _assets = new object?[256];
    private string?[] _texts = new string?[256];
    private int _count;
    private Command[] _last = new Command[256];
    private object?[] _lastAssets = new object?[256];
    private string?[] _lastTexts = new string?[256];
    private int _lastCount;

    /// <summary>Where text is measured while recording: the backend the frame is meant for.</summary>
    public IRenderBackend? Target { get; set; }

    /// <summary>Draws recorded this frame (clips and shader changes left out).</summary>
    public int Draws { get; private set; }

    /// <summary>A material or own shader values were in force for a draw of this frame.</summary>
    public bool Shaded { get; private set; }

    /// <summary>Starts a frame: the frame recorded so far becomes the last one, to compare with.</summary>
    public void Begin()
    {
        // The buffer taken for this frame held the frame before last: its references are let go.
        (_commands, _last) = (_last, _commands);
        (_assets, _lastAssets) = (_lastAssets, _assets);
        (_texts, _lastTexts) = (_lastTexts, _texts);
        Array.Clear(_assets, 0, _lastCount);
        Array.Clear(_texts, 0, _lastCount);
        _lastCount = _count;
        _count = 0;
        Draws = 0;
        Shaded = false;
    }

    /// <summary>Whether this frame's draws are those of the frame before, one for one.</summary>
    public bool SameAsLast()
    {
        if (_lastCount != _count) return false;
        // Bit for bit: equal bits are equal values (a value that differs only in its bits, as 0 and -0 do, merely
        // draws the frame again).
        var now = System.Runtime.InteropServices.MemoryMarshal.AsBytes(_commands.AsSpan(0, _count));
        if (!now.SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_last.AsSpan(0, _count)))) return false;
        for (var i = 0; i < _count; i++)
            if (!ReferenceEquals(_assets[i], _lastAssets[i]) || !string.Equals(_texts[i], _lastTexts[i], StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>Draws the recorded frame on <paramref name="backend"/>, in order.</summary>
    public void Replay(IRenderBackend backend)
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var c = ref _commands[i];
            switch (c.Op)
            {
                case Op.Clear: backend.Clear(c.Color); break;
                case Op.Texture: backend.DrawTexture((Texture)_assets[i]!, c.A, c.B, c.P, c.F1, c.Color); break;
                case Op.Rect: backend.DrawRect(c.A, c.Color, c.P, c.F1); break;
                case Op.RectLines: backend.DrawRectLines(c.A, c.F1, c.Color); break;
                case Op.Circle: backend.DrawCircle(c.P, c.F1, c.Color); break;
                case Op.Sector: backend.DrawCircleSector(c.P, c.F1, c.F2, c.A.X, c.Color); break;
                case Op.Line: backend.DrawLine(c.P, c.Q, c.F1, c.Color); break;
                case Op.Triangle: backend.DrawTriangle(c.P, c.Q, c.R, c.Color); break;
                case Op.Text: backend.DrawText((FontAsset?)_assets[i], _texts[i]!, c.P, c.F1, c.Color); break;
                case Op.PushClip: backend.PushClip(c.A); break;
                case Op.PopClip: backend.PopClip(); break;
                case Op.TextureTriangle: backend.DrawTextureTriangle((Texture)_assets[i]!, c.P, c.Q, c.R, c.U, c.V, c.W, c.Color); break;
                case Op.Material: backend.SetMaterial((Material?)_assets[i]); break;
                case Op.Properties: backend.SetMaterialProperties((MaterialProperties?)_assets[i]); break;
            }
        }
    }

    private void Add(in Command command, object? asset = null, string? text = null)
    {
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _count * 2);
            Array.Resize(ref _assets, _count * 2);
            Array.Resize(ref _texts, _count * 2);
        }
        _assets[_count] = asset;
        _texts[_count] = text;
        _commands[_count++] = command;
        if (command.Op is not (Op.Clear or Op.PushClip or Op.PopClip or Op.Material or Op.Properties)) Draws++;
    }

    public void Clear(Color color) => Add(new Command { Op = Op.Clear, Color = color });

    public void DrawTexture(Texture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint) =>
        Add(new Command { Op = Op.Texture, Version = texture.Version, A = source, B = dest, P = origin, F1 = rotationDegrees, Color = tint }, texture);

    public void DrawRect(RectF rect, Color color, Vector2 origin = default, float rotationDegrees = 0) =>
        Add(new Command { Op = Op.Rect, A = rect, Color = color, P = origin, F1 = rotationDegrees });

    public void DrawRectLines(RectF rect, float thickness, Color color) =>
        Add(new Command { Op = Op.RectLines, A = rect, F1 = thickness, Color = color });

    public void DrawCircle(Vector2 center, float radius, Color color) =>
        Add(new Command { Op = Op.Circle, P = center, F1 = radius, Color = color });

    public void DrawCircleSector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color) =>
        Add(new Command { Op = Op.Sector, P = center, F1 = radius, F2 = startDegrees, A = new RectF(endDegrees, 0, 0, 0), Color = color });

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add(new Command { Op = Op.Line, P = from, Q = to, F1 = thickness, Color = color });

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Add(new Command { Op = Op.Triangle, P = a, Q = b, R = c, Color = color });

    public void DrawText(FontAsset? font, string text, Vector2 position, float size, Color color) =>
        Add(new Command { Op = Op.Text, P = position, F1 = size, Color = color }, font, text);

    public Vector2 MeasureText(FontAsset? font, string text, float size) =>
        (Target ?? throw new InvalidOperationException("A frame recording measures text through the backend it is meant for; none is set."))
        .MeasureText(font, text, size);

    public void PushClip(RectF rect) => Add(new Command { Op = Op.PushClip, A = rect });

    public void PopClip() => Add(new Command { Op = Op.PopClip });

    public void SetMaterial(Material? material)
    {
        if (material != null) Shaded = true;
        Add(new Command { Op = Op.Material }, material);
    }

    public void SetMaterialProperties(MaterialProperties? properties)
    {
        if (properties != null) Shaded = true;
        Add(new Command { Op = Op.Properties }, properties);
    }

    public void DrawTextureTriangle(Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint) =>
        Add(new Command { Op = Op.TextureTriangle, Version = texture.Version, P = a, Q = b, R = c, U = uvA, V = uvB, W = uvC, Color = tint }, texture);
}
