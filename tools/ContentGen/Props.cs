/*
 * Draws one frame of a prop or pickup, picked by its exact, case-sensitive name, and returns that
 * picture's marks. Shapes are painted back to front around x 24, with y growing downwards, so the
 * order of calls decides what covers what. The pose only changes a few numbers, such as a bob, a
 * width or an opacity. An unknown name is drawn as a coin instead of failing. The marks are
 * constants and don't follow the bob, the spin or the shrinking portal.
 */
namespace Impetra.ContentGen;

/// <summary>
/// The room props and pickups. Their poses reuse the pose slots: the two idle slots are the idle frames, the hurt
/// slot is the hit reaction, and the portal's closing and the pickups' spin use the next slots in order.
/// </summary>
internal static class Props
{
    public static FigureMarks Draw(Canvas c, string name, Pose pose)
    {
        var hurt = pose == Pose.Hurt;
        // One design pixel, on the second idle frame only. The orbs subtract it and rise; the exit
        // post adds it and its board dips.
        var bob = pose == Pose.Idle1 ? 1f : 0f;
        var stone = Rgb.Hex(0x9a98a8);
        var wood = Rgb.Hex(0x8a5a2a);
        switch (name)
        {
            case "ShopItem":
            {
                c.Rect(14, 34, 20, 12, wood);
                c.Rect(12, 32, 24, 3, wood.Shade(1.2f));
                c.Rect(16, 38, 16, 2, wood.Shade(0.8f));
                c.Ellipse(24, 31, 9, 2, Rgb.Hex(0xd0c080, 160));
                // A hit is shown by making the translucent glow opaque, from 90 to 255.
                c.Circle(24, 22 - bob, 6, Rgb.Hex(0xf0e080, hurt ? (byte)255 : (byte)90));
                return new FigureMarks(24, 22, 6, 24, 22);
            }
            case "RelicPedestal":
            {
                c.Polygon([(15, 46), (33, 46), (30, 30), (18, 30)], stone);
                c.Rect(14, 28, 20, 3, stone.Shade(1.15f));
                c.Rect(19, 36, 10, 1, stone.Shade(0.75f));
                c.Circle(24, 20 - bob, 7, Rgb.Hex(0xa040e0, 100));
                c.Circle(24, 20 - bob, 4, Rgb.Hex(0xd080ff, hurt ? (byte)255 : (byte)140));
                return new FigureMarks(24, 20, 7, 24, 20);
            }
            case "ExitPost":
            case "ExitPostHidden":
            {
                var hidden = name == "ExitPostHidden";
                var w = hidden ? wood.Shade(0.7f) : wood;
                c.Line(20, 46, 20, 12, 3, w);
                c.Polygon([(12, 14 + bob), (34, 14 + bob), (40, 19 + bob), (34, 24 + bob), (12, 24 + bob)], w.Shade(1.25f));
                c.Line(16, 19 + bob, 33, 19 + bob, 1.5f, Rgb.Hex(0x3a2a1a));
                c.Polygon([(30, 16 + bob), (35, 19 + bob), (30, 22 + bob)], Rgb.Hex(0x3a2a1a));
                // Painted after the post and board so that the faint blue veil tints them.
                if (hidden) c.Ellipse(24, 30, 13, 16, Rgb.Hex(0x40a0ff, 40));
                if (hurt) Figures.Spark(c, 36, 19, Rgb.Hex(0xfff4a0));
                return new FigureMarks(24, 19, 6, 36, 19);
            }
            case "signPost":
            {
                // The pose is not used here, so every frame of the sign is the same.
                c.Line(24, 46, 24, 16, 3, wood);
                c.Rect(12, 12, 24, 12, wood.Shade(1.25f));
                c.Rect(14, 14, 20, 8, wood.Shade(1.05f));
                c.Circle(24, 18, 3, Rgb.Hex(0xf0c030));
                c.Rect(23.5f, 15.5f, 1, 5, Rgb.Hex(0x8a6010));
                return new FigureMarks(24, 18, 6, 24, 18);
            }
            case "Portal":
            {
                // The closing runs through Windup, Strike, Follow and Kneel. Guard and Parry are
                // taken by the swirl below, and Hurt falls to the defaults, so it looks like the
                // first idle frame.
                var size = pose switch { Pose.Windup => 0.75f, Pose.Strike => 0.5f, Pose.Follow => 0.25f, Pose.Kneel => 0.06f, _ => 1f };
                // Each phase turns the rings by 15 degrees. The dots sit 60 degrees apart, so a
                // fifth step would match the first and the four frames loop without a jump.
                var phase = pose switch { Pose.Idle1 => 1, Pose.Guard => 2, Pose.Parry => 3, _ => 0 };
                c.Ellipse(24, 28, 13 * size, 17 * size, Rgb.Hex(0x2a1050));
                for (var ring = 0; ring < 3; ring++)
                {
                    var r = (1f - ring * 0.28f) * size;
                    var col = ring % 2 == 0 ? Rgb.Hex(0x9a50ff) : Rgb.Hex(0x50d0ff);
                    for (var k = 0; k < 6; k++)
                    {
                        var a = (k * 60 + phase * 15 + ring * 20) * MathF.PI / 180f;
                        // The added 0.4 keeps the dots visible when the portal is almost shut: at
                        // size 0.06 the radius is still about 0.5.
                        c.Circle(24 + MathF.Cos(a) * 11 * r, 28 + MathF.Sin(a) * 15 * r, 1.6f * size + 0.4f, col);
                    }
                }
                c.Circle(24, 28, 3 * size, Rgb.Hex(0xffffff, 200));
                return new FigureMarks(24, 28, 13, 24, 28);
            }
            case "Gem":
            {
                // Only x is scaled, so the gem seems to turn: its half width goes 5, 3.75, 2.25,
                // 3.75 over the four frames.
                var squeeze = pose switch { Pose.Idle1 => 0.75f, Pose.Windup => 0.45f, Pose.Strike => 0.75f, _ => 1f };
                c.Polygon([(24 - 5 * squeeze, 36), (24, 30), (24 + 5 * squeeze, 36), (24, 44)], Rgb.Hex(0x40d0ff));
                c.Polygon([(24 - 2 * squeeze, 35), (24, 31.5f), (24 + 2 * squeeze, 35)], Rgb.Hex(0xd0f8ff));
                return new FigureMarks(24, 37, 5, 24, 37);
            }
            default: // a coin spinning on its edge
            {
                var squeeze = pose switch { Pose.Idle1 => 0.65f, Pose.Windup => 0.2f, Pose.Strike => 0.65f, _ => 1f };
                // The added 0.6 gives the coin a thickness: edge on, its half width is 5 * 0.2 +
                // 0.6 = 1.6.
                c.Ellipse(24, 38, 5 * squeeze + 0.6f, 5, Rgb.Hex(0xc89020));
                c.Ellipse(24, 38, 3.6f * squeeze + 0.3f, 3.6f, Rgb.Hex(0xf0c840));
                // Left out when the coin is edge on, where the face is only about 2 wide and the
                // mark would fill half of it.
                if (squeeze > 0.5f) c.Rect(23.5f, 36, 1, 4, Rgb.Hex(0xa07010));
                return new FigureMarks(24, 38, 5, 24, 38);
            }
        }
    }
}
