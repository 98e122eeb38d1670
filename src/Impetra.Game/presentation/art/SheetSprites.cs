
namespace Impetra.Game.Presentation.Art;

/// <summary>
/// Sprites cut from a grid sheet, named "texture#cell" as clip files name them, registered with the asset store
/// on first use so every caller shares one sprite per cell.
/// </summary>
public static class SheetSprites
{
    public static Sprite? Cell(AssetStore assets, string texture, int cellWidth, int cellHeight, int index,
        Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        var name = texture + "#" + index.ToString(CultureInfo.InvariantCulture);
        if (assets.HasSprite(name)) return assets.LoadSprite(name);
        if (!assets.HasSprite(texture)) return null;
        var tex = assets.LoadTexture(texture);
        if (tex == null || cellWidth <= 0 || cellHeight <= 0) return null;
        var columns = Math.Max(1, tex.Width / cellWidth);
        var rows = Math.Max(1, tex.Height / cellHeight);
        if (index < 0 || index >= columns * rows) return null;
        var sprite = new Sprite(tex, new RectF(index % columns * cellWidth, index / columns * cellHeight, cellWidth, cellHeight),
            pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name);
        assets.RegisterSprite(name, sprite);
        return sprite;
    }
}
