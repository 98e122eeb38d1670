
namespace Impetra.Game.Presentation;

/// <summary>Asks the asset store whether a sound file exists without the warning a failed load writes.</summary>
public static class AudioAssets
{
    public static bool Exists(AssetStore assets, string name)
    {
        var slash = name.LastIndexOf('/');
        if (slash <= 0) return false;
        foreach (var file in assets.List(name[..slash]))
            if (file == name || Path.ChangeExtension(file, null) == name) return true;
        return false;
    }
}
