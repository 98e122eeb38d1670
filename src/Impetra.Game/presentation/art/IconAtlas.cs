
namespace Impetra.Game.Presentation.Art;

/// <summary>
/// The icons of inline sprite tags ("&lt;sprite index=2&gt;"): one sheet, one cell per index. The text renderer of
/// the interface kit plugs <see cref="Get"/> in as its sprite source; <see cref="All"/> lists them in index order.
/// </summary>
public static class IconAtlas
{
    /// <summary>The icon of that index, or null for an index the atlas has no cell for.</summary>
    public static Sprite? Get(AssetStore assets, int index) =>
        ArtCatalog.IconNames.ContainsKey(index)
            ? SheetSprites.Cell(assets, ArtCatalog.IconAtlasTexture, ArtCatalog.IconCellSize, ArtCatalog.IconCellSize, index, pixelsPerUnit: ArtCatalog.IconCellSize)
            : null;

    /// <summary>
    /// The atlas as the text renderer's sprite source for one asset store: each icon is looked up once and kept,
    /// so drawing a label's inline icons every frame allocates nothing.
    /// </summary>
    public static Impetra.Engine.UI.IIconSource Source(AssetStore assets) => new CachedSource(assets);

    private sealed class CachedSource(AssetStore assets) : Impetra.Engine.UI.IIconSource
    {
        private readonly Dictionary<int, Sprite?> _icons = new();

        public Sprite? GetIcon(int index)
        {
            if (!_icons.TryGetValue(index, out var sprite)) _icons[index] = sprite = Get(assets, index);
            return sprite;
        }
    }

    /// <summary>The index of an icon by its name in <see cref="ArtCatalog.IconNames"/> ("impetra" is 2), or -1.</summary>
    public static int IndexOf(string name)
    {
        foreach (var (i, n) in ArtCatalog.IconNames)
            if (n == name) return i;
        return -1;
    }

    public static IReadOnlyList<(int index, Sprite sprite)> All(AssetStore assets)
    {
        var list = new List<(int, Sprite)>();
        foreach (var i in ArtCatalog.IconNames.Keys.Order())
            if (Get(assets, i) is { } s) list.Add((i, s));
        return list;
    }

    /// <summary>One of the four rarity backgrounds (0 Common to 3 Legendary).</summary>
    public static Sprite? Rarity(AssetStore assets, int rarity) =>
        SheetSprites.Cell(assets, ArtCatalog.RarityBackgroundSheet, ArtCatalog.RarityCellSize, ArtCatalog.RarityCellSize, rarity, pixelsPerUnit: ArtCatalog.RarityCellSize);
}
