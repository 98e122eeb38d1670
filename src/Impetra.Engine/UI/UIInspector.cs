using System.Globalization;
using System.Numerics;
using System.Text;

namespace Impetra.Engine.UI;

/// <summary>
/// Looking into an interface tree from tests and tools: elements by name or path, their texts, screen rectangles
/// (design pixels, top-left origin, the same space as scripted pointer input) and a readable dump of the tree.
/// </summary>
public static class UIInspector
{
    /// <summary>The element at a "a/b/c" path below <paramref name="root"/>, or the first one of that name anywhere below.</summary>
    public static RectTransform? Find(Transform root, string pathOrName) =>
        (root.Find(pathOrName) ?? root.FindDeep(pathOrName)) as RectTransform;

    public static RectTransform Get(Transform root, string pathOrName) =>
        Find(root, pathOrName) ?? throw new InvalidOperationException($"No element '{pathOrName}' under {root.GameObject.Name}.");

    /// <summary>The element's text (its own label, else the first label below), tags included.</summary>
    public static string? TextOf(Transform element) =>
        element.GameObject.GetComponent<Label>()?.Text ?? element.GameObject.GetComponentInChildren<Label>()?.Text;

    /// <summary>Active in the hierarchy and not faded out by a canvas group.</summary>
    public static bool IsVisible(Transform element)
    {
        if (!element.GameObject.ActiveInHierarchy) return false;
        for (var t = element; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0.001f }) return false;
        return true;
    }

    /// <summary>Every label below <paramref name="root"/> that is visible, in drawing order.</summary>
    public static List<string> VisibleTexts(Transform root)
    {
        var list = new List<string>();
        Walk(root, t =>
        {
            if (t.GameObject.GetComponent<Label>() is { Enabled: true } l && l.Text.Length > 0 && IsVisible(t)) list.Add(l.Text);
        });
        return list;
    }

    /// <summary>One line per element: indentation, name, [inactive], screen rectangle, and text when there is one.</summary>
    public static string Dump(Transform root)
    {
        var sb = new StringBuilder();
        Dump(root, 0, sb);
        return sb.ToString();
    }

    private static void Dump(Transform t, int depth, StringBuilder sb)
    {
        sb.Append(' ', depth * 2).Append(t.GameObject.Name);
        if (!t.GameObject.ActiveSelf) sb.Append(" [inactive]");
        if (t is RectTransform rt)
        {
            var r = rt.ScreenRect;
            sb.Append(CultureInfo.InvariantCulture, $" ({r.X:0.#},{r.Y:0.#} {r.Width:0.#}x{r.Height:0.#})");
        }
        if (t.GameObject.GetComponent<Label>() is { } l) sb.Append(" \"").Append(l.Text.Replace("\n", "\\n")).Append('"');
        sb.Append('\n');
        foreach (var c in t.Children) Dump(c, depth + 1, sb);
    }

    private static void Walk(Transform t, Action<Transform> visit)
    {
        visit(t);
        foreach (var c in t.Children) Walk(c, visit);
    }
}

/// <summary>Scripted pointer input aimed at interface elements, for the headless host.</summary>
public static class HeadlessUIInput
{
    /// <summary>Taps the centre of <paramref name="element"/> now (two frames).</summary>
    public static void TapNow(this HeadlessHost host, RectTransform element)
    {
        LayoutEngine.EnsureUpToDate(element);
        host.TapNow(element.ScreenCenter);
    }

    /// <summary>Presses at <paramref name="position"/>, keeps the pointer down for <paramref name="seconds"/>, then releases.</summary>
    public static void HoldNow(this HeadlessHost host, Vector2 position, float seconds, Vector2? releaseAt = null)
    {
        host.PointerDown(position);
        host.RunFrame();
        host.RunSeconds(seconds);
        host.PointerUp(releaseAt ?? position);
        host.RunFrame();
    }

    /// <summary>Drags from one point to another over <paramref name="frames"/> frames of movement, then releases.</summary>
    public static void DragNow(this HeadlessHost host, Vector2 from, Vector2 to, int frames = 6)
    {
        frames = Math.Max(1, frames);
        host.PointerDown(from);
        for (var i = 1; i <= frames; i++) host.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
        host.PointerUp(to);
        host.RunFrames(frames + 2);
    }
}
