/*
 * Checks that a batch move of children to the end keeps the order of the list it is given, leaving
 * the other children as they were.
 */
using Impetra.Engine;

namespace Impetra.Engine.Tests.Core;

public sealed class ChildOrderTests : IDisposable
{
    private readonly HeadlessHost _h = new(TestHostOptions.Fresh());

    public void Dispose() => _h.Host.Shutdown();

    [Fact]
    public void Moving_children_to_the_end_at_once_gives_the_order_of_one_move_each_and_skips_strangers()
    {
        var parent = new GameObject("grid").Transform;
        var kids = Enumerable.Range(0, 5).Select(i =>
        {
            var t = new GameObject("k" + i).Transform;
            t.SetParent(parent);
            return t;
        }).ToList();
        var stranger = new GameObject("other").Transform;
        var version = kids[0].Version;

        // k3 is listed twice and only its first place counts: k1, k2, k4 stay in front, then k3,
        // then k0. A second move of k3 would have put it after k0. The stranger is passed over,
        // not adopted.
        parent.MoveChildrenToEnd([kids[3], stranger, kids[0], kids[3]]);

        Assert.Equal(["k1", "k2", "k4", "k3", "k0"], parent.Children.Select(c => c.GameObject.Name));
        Assert.True(kids[0].Version > version);
        Assert.Null(stranger.Parent);
    }
}
