/*
 * Stands in for a real renderer so that a test can draw a frame and then inspect the calls it
 * caused. Texts, rectangles, textures and clips are kept in call order within their own lists,
 * while other calls are counted or ignored. Nothing is reset between draws, so a fresh instance is
 * needed to look at one draw alone.
 */
using System.Numerics;

namespace Impetra.Engine.Tests.UserInterface;

/// <summary>Records what is drawn where, measuring like the headless backend.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    /// <summary>
    /// Text measuring is delegated, so layout against this backend gives the same sizes as under
    /// the headless one.
    /// </summary>
    private readonly HeadlessRenderBackend _metrics = new();
    public List<(string text, Vector2 pos)> Texts { get; } = new();
    public List<RectF> Rects { get; } = new();
    public List<(RectF src, RectF dest)> Textures { get; } = new();
    public List<RectF> Clips { get; } = new();
    /// <summary>
    /// Plain and textured triangles share this count.
    /// </summary>
    public int Triangles { get; private set; }

    public void Clear(Color color) { }
    public void DrawTexture(Texture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint) => Textures.Add((source, dest));
    public void DrawRect(RectF rect, Color color, Vector2 origin = default, float rotationDegrees = 0) => Rects.Add(rect);
    public void DrawRectLines(RectF rect, float thickness, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawCircleSector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Triangles++;
    public void DrawText(FontAsset? font, string text, Vector2 position, float size, Color color) => Texts.Add((text, position));
    public Vector2 MeasureText(FontAsset? font, string text, float size) => _metrics.MeasureText(font, text, size);
    public void PushClip(RectF rect) => Clips.Add(rect);
    /// <summary>
    /// Pops leave no trace, so Clips shows which clips were set but not how they nest.
    /// </summary>
    public void PopClip() { }
    public void SetMaterial(Material? material) { }
    public void SetMaterialProperties(MaterialProperties? properties) { }
    public void DrawTextureTriangle(Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint) => Triangles++;
}
