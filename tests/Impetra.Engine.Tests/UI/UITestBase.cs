using System.Numerics;
using Impetra.Engine.UI;

namespace Impetra.Engine.Tests.UserInterface;

/// <summary>A headless host with one screen canvas at the design resolution (1080x1920, scale 1).</summary>
public abstract class UITestBase : IDisposable
{
    protected readonly HeadlessHost Sim;
    protected readonly Canvas Canvas;

    protected UITestBase()
    {
        Sim = new HeadlessHost(TestHostOptions.Fresh());
        Canvas = UIFactory.CreateCanvas();
    }

    protected RectTransform Root => Canvas.Rect();

    /// <summary>A child placed by its top-left corner in screen pixels (anchored to the parent's top-left).</summary>
    protected static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = UIFactory.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    protected static Button MakeButton(string name, Transform parent, float x, float y, float w = 200, float h = 100)
    {
        var rt = Box(name, parent, x, y, w, h);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    public void Dispose() => Sim.Host.Shutdown();
}
