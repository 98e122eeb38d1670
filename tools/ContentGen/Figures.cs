/*
 * Draws one pose of a figure onto the canvas it is given and reports where its head and launch
 * point ended up. Draw picks the body plan from the art style; Humanoid and Dummy can also be
 * called directly, and Crown is added afterwards from the returned marks. Most body plans read
 * lean, crouch, arm angles and flags from PoseShape, then paint from back to front, so the order
 * of the canvas calls decides what covers what. No state is kept between calls.
 */
using Impetra.Game.Presentation.Art;

namespace Impetra.ContentGen;

/// <summary>What a figure holds in its hand.</summary>
internal enum Held { None, Sword, Shield, Axe, Staff, Dagger, Club, Spear, Bow, Wand }

/// <summary>Where a drawn figure's head and launch point ended up (design space, facing right).</summary>
internal readonly record struct FigureMarks(float HeadX, float HeadY, float HeadR, float TipX, float TipY);

/// <summary>
/// Draws one pose of a figure facing right in the 48-unit design space, feet on the ground line. Each body plan
/// has its own silhouette; the held weapon follows the weapon arm, so the player's stance shows in hand.
/// </summary>
internal static class Figures
{
    /// <summary>
    /// Two units stay free below this line in the 48-unit space. Legs stop at Ground - 1 so that
    /// their thickness does not sink through it.
    /// </summary>
    public const float Ground = 46f;

    /// <summary>
    /// Unit vector for an angle in degrees, with y negated because canvas y grows downward: 0
    /// points right (1, 0), 90 points up (0, -1) and 180 points left.
    /// </summary>
    private static (float x, float y) Dir(float deg)
    {
        var r = deg * MathF.PI / 180f;
        return (MathF.Cos(r), -MathF.Sin(r));
    }

    /// <summary>
    /// Only Caster and Humanoid receive the held item, and a caster with none gets a wand. The last
    /// arm takes the remaining styles, such as Archer, which is a humanoid with a bow.
    /// </summary>
    public static FigureMarks Draw(Canvas c, ArtStyle style, Palette pal, Pose pose, Held held, int variant, bool player = false) => style switch
    {
        ArtStyle.Beast => Beast(c, pal, pose, variant),
        ArtStyle.Blob => Blob(c, pal, pose),
        ArtStyle.Flyer => Flyer(c, pal, pose, variant),
        ArtStyle.Caster => Caster(c, pal, pose, held == Held.None ? Held.Wand : held),
        ArtStyle.Brute => Brute(c, pal, pose),
        ArtStyle.Ghost => Ghost(c, pal, pose),
        ArtStyle.Spider => Spider(c, pal, pose),
        ArtStyle.Plant => Plant(c, pal, pose),
        _ => Humanoid(c, pal, pose, held, variant, player),
    };

    public static FigureMarks Humanoid(Canvas c, Palette pal, Pose pose, Held held, int variant, bool player)
    {
        // The joints build on each other from the hips up, so a lean grows with height. In a
        // neutral shape the hips are at (23, 31), the shoulders at (23, 20) and the head at (24,
        // 15); a lean of 5 moves them right by 2, 4.5 and 5.5. Crouch lowers the whole chain and
        // Bob raises it, while the feet stay on the ground.
        var s = PoseShape.Of(pose);
        var hx = 23f + s.Lean * 0.4f;
        var hipY = 31f + s.Crouch - s.Bob;
        var sx = hx + s.Lean * 0.5f;
        var sy = hipY - 11f;
        var pants = player ? Rgb.Hex(0x2a3a6a) : pal.Second;
        var back = pal.Main.Shade(0.7f);
        // Back arm and leg first, so the body covers their roots.
        var (ox, oy) = Dir(s.OffArm);
        c.Line(sx - 1, sy + 1, sx - 1 + ox * 8, sy + 1 + oy * 8, 3, back);
        c.Circle(sx - 1 + ox * 8, sy + 1 + oy * 8, 1.6f, pal.Skin.Shade(0.8f));
        // Each leg is two lines meeting at a knee halfway between hip and ground. Crouching pushes
        // the front knee forward by the full bend and the back one by 0.3 of it, while Stride
        // moves the feet apart.
        var kneeBend = s.Crouch * 0.8f;
        c.Line(hx - 1, hipY, hx - 2 - s.Stride * 0.5f + kneeBend * 0.3f, (hipY + Ground) / 2, 4, pants.Shade(0.8f));
        c.Line(hx - 2 - s.Stride * 0.5f + kneeBend * 0.3f, (hipY + Ground) / 2, hx - 2 - s.Stride * 0.5f, Ground - 1, 4, pants.Shade(0.8f));
        c.Line(hx + 1, hipY, hx + 2 + s.Stride * 0.5f + kneeBend, (hipY + Ground) / 2, 4, pants);
        c.Line(hx + 2 + s.Stride * 0.5f + kneeBend, (hipY + Ground) / 2, hx + 2 + s.Stride * 0.5f, Ground - 1, 4, pants);
        c.Rect(hx - 4 - s.Stride * 0.5f, Ground - 2, 4, 2, Palette.Ink.Mix(pal.Second, 0.3f));
        c.Rect(hx + 1 + s.Stride * 0.5f, Ground - 2, 5, 2, Palette.Ink.Mix(pal.Second, 0.3f));
        // The cape hangs from the shoulder and is painted before the torso, which hides its inner
        // edge. Leaning forward makes its tail stream further back.
        if (player) c.Polygon([(sx - 3, sy), (sx - 8 - s.Lean * 0.5f, hipY + 4), (sx - 2, hipY + 2)], Rgb.Hex(0xc83a3a));
        // Torso.
        c.Polygon([(hx - 5, hipY + 1), (hx + 5, hipY + 1), (sx + 5, sy), (sx - 5, sy)], pal.Main);
        c.Rect(hx - 5, hipY - 2, 10, 2, pal.Second);
        if (player) c.Rect(sx - 5, sy, 10, 2, pal.Second);
        // Head.
        var headX = sx + 1 + s.Lean * 0.2f;
        var headY = sy - 5f + (pose == Pose.Kneel ? 1 : 0);
        var skin = variant == 2 && !player ? Rgb.Hex(0xe8e0c8) : pal.Skin;
        c.Circle(headX, headY, 5, skin);
        if (player)
        {
            c.Polygon([(headX - 5, headY - 1), (headX - 4, headY - 5), (headX + 1, headY - 6), (headX + 5, headY - 3), (headX + 2, headY - 3), (headX - 2, headY + 2)], Rgb.Hex(0x6a3a1a));
            c.Rect(headX - 5, headY - 1, 2, 5, Rgb.Hex(0x6a3a1a));
        }
        else
        {
            // The case numbers are the head numbers that HeadVariant in Characters puts into the
            // remainder by 4, so the two must change together: a variant of 14 arrives here as 2.
            switch (variant % 4)
            {
                case 0: // helmet with a plume
                    c.Polygon([(headX - 5.5f, headY + 1), (headX - 5, headY - 4), (headX, headY - 6), (headX + 5, headY - 4), (headX + 5.5f, headY - 1), (headX + 1, headY - 1), (headX + 1, headY + 1)], pal.Second.Mix(Rgb.Hex(0xa0a0b0), 0.5f));
                    c.Line(headX - 1, headY - 6, headX - 5, headY - 9, 2, pal.Accent);
                    break;
                case 1: // hood
                    c.Polygon([(headX - 6, headY + 4), (headX - 5, headY - 4), (headX + 1, headY - 7), (headX + 5, headY - 3), (headX + 2, headY - 3), (headX - 1, headY + 5)], pal.Second);
                    break;
                case 2: // bare skull: dark eye sockets
                    c.Rect(headX + 1, headY - 1, 3, 2, Palette.Ink);
                    c.Rect(headX + 2, headY + 3, 3, 1, Palette.Ink);
                    break;
                default: // pointed ears and a cap
                    c.Polygon([(headX - 3, headY - 2), (headX - 9, headY - 5), (headX - 4, headY + 1)], skin);
                    c.Polygon([(headX - 5, headY - 2), (headX + 5, headY - 3), (headX - 1, headY - 8)], pal.Second);
                    break;
            }
        }
        Eye(c, headX + 2.5f, headY, s.Pain, variant == 2 && !player ? pal.Accent : Palette.Ink);
        // Weapon arm and what it holds.
        var (ax, ay) = Dir(s.Arm);
        var handX = sx + 1 + ax * 8;
        var handY = sy + 1 + ay * 8;
        // The arm goes under a weapon but over a shield, so it is painted either before or after
        // the Weapon call, never twice.
        if (held != Held.Shield) c.Line(sx + 1, sy + 1, handX, handY, 3, pal.Main.Shade(1.1f));
        // Weapons point 40 degrees above the arm's direction; a bow follows the arm itself so that
        // the arrow flies where the arm aims. With the arm at 0 and neutral shoulders the hand is
        // at (32, 21) and a sword's tip near (43.5, 11.4). The pattern covers both Staff and Wand,
        // so a wind-up lights either of them, while s.Glow applies in any case.
        var tip = Weapon(c, held, handX, handY, held == Held.Bow ? s.Arm : s.Arm + 40, pal, s.Glow || pose == Pose.Windup && held is Held.Staff or Held.Wand);
        if (held == Held.Shield) c.Line(sx + 1, sy + 1, handX, handY, 3, pal.Main.Shade(1.1f));
        // Painted last so that the fist closes over the grip.
        c.Circle(handX, handY, 1.6f, pal.Skin);
        if (s.Spark) Spark(c, tip.x, tip.y, Rgb.Hex(0xfff4a0));
        return new FigureMarks(headX, headY, 5, tip.x, tip.y);
    }

    private static void Eye(Canvas c, float x, float y, bool pain, Rgb colour)
    {
        // Pain replaces the upright eye with two crossed strokes around the same point.
        if (pain)
        {
            c.Line(x - 1, y - 1, x + 1, y + 1, 1, colour);
            c.Line(x - 1, y + 1, x + 1, y - 1, 1, colour);
        }
        else c.Rect(x - 0.5f, y - 1.5f, 1.5f, 2.5f, colour);
    }

    /// <summary>Draws a held weapon from the hand along <paramref name="deg"/>; returns its tip.</summary>
    public static (float x, float y) Weapon(Canvas c, Held held, float hx, float hy, float deg, Palette pal, bool glow)
    {
        var (dx, dy) = Dir(deg);
        // The direction turned by a quarter, for guards, blades and bow limbs. At 0 degrees it is
        // (0, 1), which is downward on the canvas, so the axe blade hangs below a haft that points
        // right.
        var (px, py) = (-dy, dx);
        var steel = Rgb.Hex(0xdfe6f0);
        var wood = Rgb.Hex(0x8a5a2a);
        switch (held)
        {
            case Held.Sword:
            {
                // The grip runs 2 units behind the hand and the guard crosses at the hand; the
                // blade starts 1 unit ahead to leave the guard visible.
                c.Line(hx - dx * 2, hy - dy * 2, hx, hy, 2, wood);
                c.Line(hx + px * 3, hy + py * 3, hx - px * 3, hy - py * 3, 2, Rgb.Hex(0xe8c050));
                var tx = hx + dx * 15; var ty = hy + dy * 15;
                c.Line(hx + dx, hy + dy, tx, ty, 2.6f, steel);
                c.Line(hx + dx * 2, hy + dy * 2, tx - dx, ty - dy, 1, Rgb.Hex(0x9aa4b8));
                return (tx, ty);
            }
            case Held.Dagger:
            {
                c.Line(hx - dx * 1.5f, hy - dy * 1.5f, hx, hy, 2, wood);
                c.Line(hx + px * 2, hy + py * 2, hx - px * 2, hy - py * 2, 1.5f, Rgb.Hex(0xe8c050));
                var tx = hx + dx * 8; var ty = hy + dy * 8;
                c.Line(hx + dx, hy + dy, tx, ty, 2, Rgb.Hex(0xc0f0e0));
                return (tx, ty);
            }
            case Held.Axe:
            {
                var tx = hx + dx * 12; var ty = hy + dy * 12;
                c.Line(hx - dx * 3, hy - dy * 3, tx, ty, 2.2f, wood);
                c.Polygon([(tx - dx * 1, ty - dy * 1), (tx - dx * 5 + px * 6, ty - dy * 5 + py * 6), (tx + dx * 2 + px * 7, ty + dy * 2 + py * 7), (tx + dx * 1.5f, ty + dy * 1.5f)], steel);
                c.Line(tx - dx * 4 + px * 6, ty - dy * 4 + py * 6, tx + dx * 2 + px * 7, ty + dy * 2 + py * 7, 1, Rgb.Hex(0x9aa4b8));
                // The tip lies in the blade, not at the haft's end: with the hand at the origin
                // and 0 degrees the haft ends at (12, 0) and the tip is (12, 5).
                return (tx + px * 5, ty + py * 5);
            }
            case Held.Staff:
            case Held.Wand:
            {
                // A staff reaches 15 units ahead of the hand and 8 behind it, a wand 9 and 2. The
                // orb at the end is the launch point for both.
                var len = held == Held.Staff ? 15f : 9f;
                var tx = hx + dx * len; var ty = hy + dy * len;
                c.Line(hx - dx * (held == Held.Staff ? 8 : 2), hy - dy * (held == Held.Staff ? 8 : 2), tx, ty, 2, wood.Shade(0.8f));
                var orb = held == Held.Staff ? Rgb.Hex(0x60e0ff) : pal.Accent;
                // The translucent halo goes under the orb; with its radius of 5 against 2.6 it
                // shows as a ring around it.
                if (glow) c.Circle(tx, ty, 5, orb.WithAlpha(110));
                c.Circle(tx, ty, 2.6f, orb);
                c.Rect(tx - 1, ty - 1.5f, 1, 1, Rgb.Hex(0xffffff));
                return (tx, ty);
            }
            case Held.Shield:
            {
                // Only the centre follows the angle, by 2 units. The shield itself stays upright,
                // since its shapes are not rotated, and the returned tip is near its right edge.
                var cx = hx + dx * 2; var cy = hy + dy * 2;
                c.Ellipse(cx + 1, cy, 4.5f, 7, Rgb.Hex(0xb8862a));
                c.Ellipse(cx + 1, cy, 3.2f, 5.6f, Rgb.Hex(0x3a6ac8));
                c.Rect(cx + 0.5f, cy - 5, 1.2f, 10, Rgb.Hex(0xe8c050));
                c.Rect(cx - 2, cy - 0.5f, 6, 1.2f, Rgb.Hex(0xe8c050));
                return (cx + 5, cy);
            }
            case Held.Club:
            {
                var tx = hx + dx * 11; var ty = hy + dy * 11;
                c.Line(hx - dx * 2, hy - dy * 2, tx, ty, 3, wood);
                c.Circle(tx, ty, 3, wood.Shade(0.85f));
                c.Rect(tx - 0.5f, ty - 3.5f, 1, 1, steel);
                return (tx, ty);
            }
            case Held.Spear:
            {
                var tx = hx + dx * 17; var ty = hy + dy * 17;
                c.Line(hx - dx * 8, hy - dy * 8, tx, ty, 1.6f, wood);
                c.Polygon([(tx + dx * 4, ty + dy * 4), (tx + px * 2, ty + py * 2), (tx - px * 2, ty - py * 2)], steel);
                // The head adds 4 units to the 17 of the shaft, so the spear reaches 21 units from
                // the hand, the furthest of these weapons.
                return (tx + dx * 4, ty + dy * 4);
            }
            case Held.Bow:
            {
                var pts = new List<(float, float)>();
                for (var i = 0; i <= 8; i++)
                {
                    // Runs from -1 to 1 over nine points. The parabola bulges 2.5 units forward at
                    // the grip and falls to 0 at the ends, which lie 8 units to either side of the
                    // hand, so the string between the first and last points passes straight
                    // through the hand.
                    var t = (i - 4) / 4f;
                    pts.Add((hx + dx * (2.5f - 2.5f * t * t) + px * 8 * t, hy + dy * (2.5f - 2.5f * t * t) + py * 8 * t));
                }
                for (var i = 0; i < pts.Count - 1; i++) c.Line(pts[i].Item1, pts[i].Item2, pts[i + 1].Item1, pts[i + 1].Item2, 1.8f, wood);
                c.Line(pts[0].Item1, pts[0].Item2, pts[^1].Item1, pts[^1].Item2, 0.8f, Rgb.Hex(0xf0f0f0));
                c.Line(hx - dx * 4, hy - dy * 4, hx + dx * 6, hy + dy * 6, 1, Rgb.Hex(0xd0b080));
                // The arrow's point, so shots start there and not at the bow's grip.
                return (hx + dx * 6, hy + dy * 6);
            }
            default:
                // With nothing held the hand itself is the tip, so marks and sparks still have a
                // place.
                return (hx, hy);
        }
    }

    public static void Spark(Canvas c, float x, float y, Rgb col)
    {
        for (var i = 0; i < 8; i++)
        {
            // The half-step of 22.5 degrees keeps the rays off the horizontal and vertical axes.
            // Long and short rays alternate, and each starts 1.5 units out, at the edge of the
            // white core.
            var (dx, dy) = Dir(i * 45 + 22.5f);
            var len = i % 2 == 0 ? 6f : 3.5f;
            c.Line(x + dx * 1.5f, y + dy * 1.5f, x + dx * len, y + dy * len, 1.2f, col);
        }
        c.Circle(x, y, 1.5f, Rgb.Hex(0xffffff));
    }

    private static FigureMarks Beast(Canvas c, Palette pal, Pose pose, int variant)
    {
        var s = PoseShape.Of(pose);
        var lying = pose == Pose.Kneel;
        // Kneel is drawn as lying down: the body drops 5 units, the head 3 more, and the legs are
        // left out.
        var by = 34f - s.Bob + s.Crouch * 0.6f + (lying ? 5 : 0);
        var bx = 21f + s.Lean * 0.5f;
        var legTop = by + 3;
        var spread = 3 + s.Stride * 0.4f;
        var dark = pal.Main.Shade(0.7f);
        // Tail and far legs.
        c.Line(bx - 11, by - 1, bx - 17, by - 6 - (pose == Pose.Idle1 ? 2 : 0), 2.5f, dark);
        if (!lying)
        {
            c.Line(bx - 7, legTop, bx - 8 - spread, Ground - 1, 3, dark);
            c.Line(bx + 7, legTop, bx + 6 + spread * 0.6f, Ground - 1, 3, dark);
        }
        c.Ellipse(bx, by, 12, 7, pal.Main);
        c.Ellipse(bx + 1, by + 3, 9, 3.5f, pal.Skin);
        // An even variant gets four spikes placed 4 units apart along the back, an odd one a flat
        // stripe.
        if (variant % 2 == 0) for (var i = 0; i < 4; i++) c.Polygon([(bx - 8 + i * 4, by - 6), (bx - 6 + i * 4, by - 10), (bx - 4 + i * 4, by - 6)], pal.Second);
        else c.Rect(bx - 9, by - 7, 16, 2, pal.Second);
        if (!lying)
        {
            // The near legs come after the body and the far ones before it, which gives depth;
            // both pairs widen with the stride.
            c.Line(bx - 5, legTop, bx - 4 - spread * 0.7f, Ground - 1, 3.2f, pal.Main);
            c.Line(bx + 9, legTop, bx + 9 + spread, Ground - 1, 3.2f, pal.Main);
        }
        // Extra head movement on top of the body's lean: the head shoots forward for a bite and
        // pulls back for the wind-up or when hurt.
        var lunge = pose switch { Pose.Strike => 5f, Pose.Follow => 3f, Pose.Dash => 3f, Pose.Windup => -3f, Pose.Hurt or Pose.Stagger => -2f, _ => 0f };
        var hx = bx + 13 + lunge;
        var hy = by - 5 + (pose is Pose.Hurt or Pose.Stagger ? -3 : 0) + (pose == Pose.Guard ? 3 : 0) + (lying ? 3 : 0);
        c.Polygon([(hx - 4, hy - 4), (hx - 2, hy - 10), (hx + 1, hy - 4)], dark);
        c.Circle(hx, hy, 5.5f, pal.Main);
        var open = pose is Pose.Strike or Pose.Windup or Pose.Cast;
        // An open mouth flattens the upper snout to make room for the lower jaw and the two teeth
        // painted below.
        c.Ellipse(hx + 5, hy + 1.5f, 4, open ? 1.4f : 2.4f, pal.Main.Shade(1.08f));
        if (open)
        {
            c.Ellipse(hx + 5, hy + 4, 3.5f, 1.5f, pal.Main.Shade(0.9f));
            c.Rect(hx + 3, hy + 2.5f, 1, 1.5f, Rgb.Hex(0xffffff));
            c.Rect(hx + 6, hy + 2.5f, 1, 1.5f, Rgb.Hex(0xffffff));
        }
        c.Rect(hx + 8, hy, 1.5f, 1.5f, Palette.Ink);
        Eye(c, hx + 1.5f, hy - 1.5f, s.Pain, pal.Accent);
        if (s.Spark) Spark(c, hx + 9, hy - 2, Rgb.Hex(0xfff4a0));
        // The launch point is at the muzzle, so it moves with the lunge.
        return new FigureMarks(hx, hy, 5.5f, hx + 9, hy + 2);
    }

    private static FigureMarks Blob(Canvas c, Palette pal, Pose pose)
    {
        // A blob has no limbs, so it does not use PoseShape: each pose is a pair of radii and a
        // shift in x. Wider shapes are mostly flatter, which reads as squash and stretch.
        var (rx, ry, dx) = pose switch
        {
            Pose.Idle1 => (12.5f, 9.5f, 0f),
            Pose.Windup => (14.5f, 7.5f, -2f),
            Pose.Strike => (10f, 13f, 6f),
            Pose.Follow => (11.5f, 10.5f, 4f),
            Pose.Hurt or Pose.Stagger => (13.5f, 8f, -3f),
            Pose.Guard or Pose.Parry => (13f, 9f, -1f),
            Pose.Kneel => (15f, 6f, 0f),
            Pose.Dash => (13f, 9f, 5f),
            Pose.Cast => (11f, 12f, 0f),
            _ => (12f, 10f, 0f),
        };
        var cx = 23 + dx;
        // The centre follows from the height, so the underside rests on the ground in each pose: a
        // strike with ry 13 is centred at 33, a kneel with ry 6 at 40.
        var cy = Ground - ry;
        c.Ellipse(cx, cy, rx, ry, pal.Main.WithAlpha(235));
        c.Ellipse(cx - rx * 0.35f, cy - ry * 0.45f, rx * 0.3f, ry * 0.22f, pal.Skin.WithAlpha(200));
        c.Ellipse(cx + 2, cy + ry * 0.55f, rx * 0.7f, ry * 0.25f, pal.Second.WithAlpha(160));
        var pain = pose is Pose.Hurt or Pose.Stagger or Pose.Kneel;
        foreach (var ex in new[] { cx + 1, cx + 6 })
        {
            c.Ellipse(ex, cy - 2, 2.2f, 2.8f, Rgb.Hex(0xffffff));
            // In pain a cross is drawn over the white of each eye instead of a pupil.
            if (pain) Eye(c, ex, cy - 2, true, Palette.Ink);
            else c.Rect(ex, cy - 2.5f, 1.5f, 2, Palette.Ink);
        }
        if (pose is Pose.Strike or Pose.Windup) c.Ellipse(cx + 4, cy + 3, 3, 2, pal.Second);
        if (pose == Pose.Parry) Spark(c, cx + rx, cy, Rgb.Hex(0xfff4a0));
        // The launch point is the right edge and moves with the squash: 23 + 12 = 35 at rest, 29 +
        // 10 = 39 in a strike.
        return new FigureMarks(cx, cy - ry, rx * 0.6f, cx + rx, cy);
    }

    private static FigureMarks Flyer(Canvas c, Palette pal, Pose pose, int variant)
    {
        var s = PoseShape.Of(pose);
        var lying = pose == Pose.Kneel;
        var cx = 23f + s.Lean;
        // Flyers hover around y 22 and dip 6 units for a strike; kneeling puts them down at 38,
        // near the ground.
        var cy = lying ? 38f : 22f - s.Bob * 2 + (pose == Pose.Strike ? 6 : 0);
        var flap = pose switch { Pose.Idle0 or Pose.Windup or Pose.Cast => -1f, Pose.Idle1 or Pose.Strike or Pose.Dash => 1f, _ => 0f };
        var wing = pal.Second;
        foreach (var side in new[] { -1f, 1f })
        {
            var tipX = cx + side * 4 - 10;
            // Flap -1 raises the wing tip to cy - 12, 0 leaves it at cy - 2 and 1 lowers it to cy
            // + 8, so the two idle poses make a full beat. Lying down overrides this with a
            // drooping wing.
            var tipY = cy - 10 * -flap * 1.0f - 2;
            if (lying) tipY = cy + 2;
            var shade = side < 0 ? wing.Shade(0.75f) : wing;
            // Even variants get one broad wing and pointed ears, odd ones a split wing and a beak,
            // so the tests here and after the body must agree.
            if (variant % 2 == 0)
                c.Polygon([(cx - 2, cy - 2), (tipX - side * 2, tipY), (tipX + 3, tipY + 5), (cx - 4, cy + 3)], shade);
            else
            {
                c.Polygon([(cx - 2, cy - 2), (tipX - side * 3, tipY), (cx - 6, cy + 2)], shade);
                c.Polygon([(cx - 4, cy), (tipX, tipY + 4), (cx - 6, cy + 4)], shade.Shade(0.9f));
            }
        }
        c.Circle(cx, cy, 6, pal.Main);
        c.Ellipse(cx + 1, cy + 2, 3.5f, 3, pal.Skin);
        if (variant % 2 == 0)
        {
            c.Polygon([(cx - 3, cy - 4), (cx - 2, cy - 10), (cx, cy - 5)], pal.Main);
            c.Polygon([(cx + 1, cy - 5), (cx + 3, cy - 10), (cx + 4, cy - 4)], pal.Main);
        }
        else c.Polygon([(cx + 5, cy - 1), (cx + 10, cy + 1), (cx + 5, cy + 2)], Rgb.Hex(0xf0b030));
        Eye(c, cx + 3, cy - 2, s.Pain, pal.Accent);
        if (!lying)
        {
            c.Line(cx - 1, cy + 5, cx - 2, cy + 9, 1, Palette.Ink);
            c.Line(cx + 2, cy + 5, cx + 3, cy + 9, 1, Palette.Ink);
        }
        if (s.Spark) Spark(c, cx + 8, cy, Rgb.Hex(0xfff4a0));
        return new FigureMarks(cx, cy, 6, cx + 8, cy + 1);
    }

    private static FigureMarks Caster(Canvas c, Palette pal, Pose pose, Held held)
    {
        var s = PoseShape.Of(pose);
        var sx = 23f + s.Lean * 0.5f;
        var sy = 21f - s.Bob + s.Crouch;
        // The hem is measured from the fixed x of 23, not from the shoulders, so the robe's top
        // sways while its foot stays planted. Kneeling narrows it to 8.
        var hem = pose == Pose.Kneel ? 8f : 10f + s.Stride * 0.3f;
        var (ox, oy) = Dir(s.OffArm);
        c.Line(sx - 1, sy + 2, sx - 1 + ox * 8, sy + 2 + oy * 8, 3.5f, pal.Main.Shade(0.7f));
        c.Polygon([(sx - 4, sy), (sx + 4, sy), (23 + hem * 0.6f, Ground), (23 - hem, Ground)], pal.Main);
        c.Polygon([(sx - 2, sy + 2), (sx + 2, sy + 2), (23 + 3, Ground), (23 - 3, Ground)], pal.Second);
        c.Rect(23 - hem, Ground - 2, hem * 1.6f, 2, pal.Main.Shade(0.8f));
        var headX = sx + 1;
        var headY = sy - 5;
        c.Polygon([(headX - 6, headY + 5), (headX - 4, headY - 4), (headX + 1, headY - 10), (headX + 6, headY - 3), (headX + 5, headY + 5)], pal.Main.Shade(0.9f));
        // The dark face goes over the hood and under the eyes, so the eyes seem to shine out of
        // shadow.
        c.Ellipse(headX + 1.5f, headY + 0.5f, 3.2f, 3.5f, Palette.Ink.Mix(pal.Second, 0.2f));
        var glowEyes = s.Pain ? pal.Skin : pal.Accent;
        if (s.Pain) Eye(c, headX + 2.5f, headY, true, glowEyes);
        else
        {
            c.Rect(headX + 0.5f, headY - 0.5f, 1.2f, 1.2f, glowEyes);
            c.Rect(headX + 3, headY - 0.5f, 1.2f, 1.2f, glowEyes);
        }
        var (ax, ay) = Dir(s.Arm);
        var handX = sx + 1 + ax * 8;
        var handY = sy + 2 + ay * 8;
        c.Line(sx + 1, sy + 2, handX, handY, 3.5f, pal.Main.Shade(1.1f));
        // The tip glows in any wind-up without a test of the weapon, as Draw swaps an empty hand
        // for a wand.
        var tip = Weapon(c, held, handX, handY, s.Arm + 40, pal, s.Glow || pose == Pose.Windup);
        c.Circle(handX, handY, 1.5f, pal.Skin);
        if (s.Spark) Spark(c, tip.x, tip.y, Rgb.Hex(0xfff4a0));
        return new FigureMarks(headX, headY, 6, tip.x, tip.y);
    }

    private static FigureMarks Brute(Canvas c, Palette pal, Pose pose)
    {
        var s = PoseShape.Of(pose);
        var cx = 23f + s.Lean * 0.5f;
        var cy = 28f - s.Bob + s.Crouch;
        var back = pal.Main.Shade(0.7f);
        var (ox, oy) = Dir(s.OffArm);
        // The far arm goes behind the round body and the near one in front of it. The near arm is
        // 2 units longer and thicker, so blows reach out past the belly.
        c.Line(cx - 6, cy - 5, cx - 6 + ox * 10, cy - 5 + oy * 10, 6, back);
        c.Circle(cx - 6 + ox * 10, cy - 5 + oy * 10, 4, back);
        c.Line(cx - 5, cy + 8, cx - 6 - s.Stride * 0.3f, Ground - 2, 6, pal.Second);
        c.Line(cx + 5, cy + 8, cx + 6 + s.Stride * 0.3f, Ground - 2, 6, pal.Second);
        c.Rect(cx - 10 - s.Stride * 0.3f, Ground - 3, 7, 3, pal.Second.Shade(0.7f));
        c.Rect(cx + 3 + s.Stride * 0.3f, Ground - 3, 7, 3, pal.Second.Shade(0.7f));
        c.Ellipse(cx, cy, 12, 12, pal.Main);
        c.Ellipse(cx + 2, cy + 2, 7, 7, pal.Skin);
        c.Rect(cx - 6, cy - 6, 3, 3, pal.Second);
        c.Rect(cx + 5, cy + 4, 3, 2, pal.Second);
        var headX = cx + 3;
        var headY = cy - 13;
        c.Rect(headX - 5, headY - 4, 10, 8, pal.Main.Shade(1.1f));
        // The dark slit must come before the eye, which is painted inside it.
        c.Rect(headX - 2, headY - 1, 7, 2, Palette.Ink);
        if (s.Pain) Eye(c, headX + 2, headY, true, pal.Accent);
        else c.Rect(headX + 1, headY - 1, 2, 2, pal.Accent);
        var (ax, ay) = Dir(s.Arm);
        var fx = cx + 7 + ax * 12;
        var fy = cy - 5 + ay * 12;
        c.Line(cx + 7, cy - 5, fx, fy, 6.5f, pal.Main.Shade(1.15f));
        c.Circle(fx, fy, 4.5f, pal.Skin.Shade(0.9f));
        if (s.Spark) Spark(c, fx + 4, fy, Rgb.Hex(0xfff4a0));
        // Brutes take no weapon, so the launch point is the centre of the near fist.
        return new FigureMarks(headX, headY, 5, fx, fy);
    }

    private static FigureMarks Ghost(Canvas c, Palette pal, Pose pose)
    {
        var s = PoseShape.Of(pose);
        var cx = 23f + s.Lean;
        var cy = 20f - s.Bob * 2 + (pose == Pose.Kneel ? 10 : 0);
        var body = pal.Main.WithAlpha(215);
        var pts = new List<(float, float)> { (cx - 10, cy) };
        for (var i = 0; i <= 6; i++)
        {
            // Seven hem points 3.3 units apart span almost the body's width of 20. Subtracting
            // part of the lean makes the hem trail behind the movement.
            var x = cx - 10 + i * 3.3f - s.Lean * 0.8f;
            // Even points hang 3 units lower, which gives the ragged edge; in Idle1 even points
            // rise and odd ones sink by 1, so the hem ripples.
            pts.Add((x, cy + 18 + (i % 2 == 0 ? 3 : 0) + (pose == Pose.Idle1 ? (i % 2 == 0 ? -1 : 1) : 0)));
        }
        pts.Add((cx + 10, cy));
        c.Polygon(pts, body);
        c.Ellipse(cx, cy, 10, 10, body);
        c.Ellipse(cx - 3, cy - 4, 3, 2, pal.Skin.WithAlpha(200));
        var pain = s.Pain;
        // Pain squeezes the eyes from a height radius of 3 to 1 instead of crossing them out.
        c.Ellipse(cx + 1, cy, 2, pain ? 1 : 3, Palette.Ink);
        c.Ellipse(cx + 6, cy, 2, pain ? 1 : 3, Palette.Ink);
        c.Ellipse(cx + 4, cy + 6, 2, pose is Pose.Strike or Pose.Windup ? 3 : 1.2f, Palette.Ink);
        var (ax, ay) = Dir(s.Arm);
        c.Line(cx + 7, cy + 5, cx + 7 + ax * 9, cy + 5 + ay * 9, 3, body);
        c.Circle(cx + 7 + ax * 9, cy + 5 + ay * 9, 2, pal.Accent.WithAlpha(230));
        if (s.Spark) Spark(c, cx + 12, cy, Rgb.Hex(0xfff4a0));
        return new FigureMarks(cx, cy, 10, cx + 7 + ax * 9, cy + 5 + ay * 9);
    }

    private static FigureMarks Spider(Canvas c, Palette pal, Pose pose)
    {
        var s = PoseShape.Of(pose);
        var lying = pose == Pose.Kneel;
        var cx = 21f + s.Lean * 0.5f;
        var cy = 34f - s.Bob * 2 + s.Crouch + (lying ? 5 : 0);
        var leg = pal.Second;
        // These four legs are painted before the body and the two front legs after it. Feet stand
        // 8 units apart, from cx - 12 to cx + 12, and shift alternately by 2 in a dash so that the
        // legs seem to scuttle.
        for (var i = 0; i < 4; i++)
        {
            var footX = cx - 12 + i * 8 + (pose == Pose.Dash ? (i % 2 == 0 ? 2 : -2) : 0);
            var kneeY = cy - 9 + (i % 2) * 2 + (pose == Pose.Idle1 ? 1 : 0);
            var kneeX = cx - 7 + i * 5;
            c.Line(cx - 2 + i * 2, cy, kneeX, kneeY, 2, leg.Shade(0.8f));
            // When lying, the feet end 6 units below the body's centre instead of on the ground
            // line, so the legs fold up beside it.
            c.Line(kneeX, kneeY, footX, lying ? cy + 6 : Ground - 1, 2, leg.Shade(0.8f));
        }
        c.Ellipse(cx - 5, cy - 1, 9, 7, pal.Main);
        c.Ellipse(cx - 6, cy - 3, 4, 2, pal.Skin);
        for (var i = 0; i < 3; i++) c.Rect(cx - 10 + i * 4, cy + 1, 2, 2, pal.Accent.Shade(0.8f));
        // The head moves on its own by 4 forward in a strike and 2 back in a wind-up, and the
        // fangs double in length for both.
        var hx = cx + 6 + (pose == Pose.Strike ? 4 : pose == Pose.Windup ? -2 : 0);
        var hy = cy - 1 + (pose is Pose.Hurt or Pose.Stagger ? -3 : 0);
        c.Circle(hx, hy, 4.5f, pal.Main.Shade(0.9f));
        for (var i = 0; i < 3; i++) c.Rect(hx + 1 + i * 1.2f, hy - 2 + (i % 2), 1, 1, s.Pain ? pal.Skin : pal.Accent);
        var fang = pose is Pose.Strike or Pose.Windup ? 4f : 2f;
        c.Line(hx + 3, hy + 2, hx + 4, hy + 2 + fang, 1.2f, Rgb.Hex(0xf0f0f0));
        c.Line(hx + 1, hy + 3, hx + 1.5f, hy + 3 + fang, 1.2f, Rgb.Hex(0xf0f0f0));
        for (var i = 0; i < 2; i++)
        {
            // A strike also throws the front feet 4 units forward, in step with the head.
            var footX = cx + 2 + i * 8 + (pose == Pose.Strike ? 4 : 0);
            c.Line(cx + 1 + i * 2, cy + 1, cx + 4 + i * 5, cy - 8 + i * 2, 2.2f, leg);
            c.Line(cx + 4 + i * 5, cy - 8 + i * 2, footX + 6, lying ? cy + 6 : Ground - 1, 2.2f, leg);
        }
        if (s.Spark) Spark(c, hx + 6, hy, Rgb.Hex(0xfff4a0));
        return new FigureMarks(hx, hy, 4.5f, hx + 5, hy + 2);
    }

    private static FigureMarks Plant(Canvas c, Palette pal, Pose pose)
    {
        var s = PoseShape.Of(pose);
        // Only the head takes the full lean: the stem's root stays at x 24 and its middle bends by
        // 0.3 of it, so the plant curves without leaving its place.
        var lean = s.Lean * 1.2f + (pose == Pose.Strike ? 4 : 0);
        var hx = 24f + lean;
        var hy = 19f - s.Bob * 2 + s.Crouch * 1.5f + (pose == Pose.Kneel ? 8 : 0);
        var stem = pal.Second;
        c.Line(24, Ground - 2, 24 + lean * 0.3f, (Ground + hy) / 2, 4, stem);
        c.Line(24 + lean * 0.3f, (Ground + hy) / 2, hx, hy + 5, 4, stem);
        c.Ellipse(17, Ground - 3, 7, 3, stem.Shade(1.2f));
        c.Ellipse(31, Ground - 3, 7, 3, stem.Shade(1.05f));
        c.Ellipse(20 + lean * 0.2f, (Ground + hy) / 2 + 2, 5, 2, stem.Shade(1.25f));
        // Sets how far the jaws part. The upper one rises by half of this and the lower one sinks
        // by half plus 2, so their centres are 8 units apart in a strike and 3.5 at rest. The
        // teeth, the spots and the eye use the same value to stay on the upper jaw.
        var open = pose switch { Pose.Strike => 6f, Pose.Windup or Pose.Cast => 4f, Pose.Follow => 3f, _ => 1.5f };
        c.Ellipse(hx, hy - open * 0.5f, 9, 6, pal.Main);
        c.Ellipse(hx, hy + open * 0.5f + 2, 8, 4.5f, pal.Main.Shade(0.85f));
        c.Ellipse(hx + 3, hy + 1, 5, open * 0.5f + 0.5f, Palette.Ink.Mix(pal.Main, 0.3f));
        for (var i = 0; i < 4; i++) c.Rect(hx + 0.5f + i * 2, hy - open * 0.3f + 0.5f, 1, 1.5f, Rgb.Hex(0xffffff));
        for (var i = 0; i < 4; i++) c.Circle(hx - 5 + i * 3, hy - 4 - open * 0.5f, 1, pal.Skin);
        Eye(c, hx + 2, hy - 3.5f - open * 0.5f, s.Pain, pal.Accent);
        if (s.Spark) Spark(c, hx + 9, hy, Rgb.Hex(0xfff4a0));
        return new FigureMarks(hx, hy - 3, 9, hx + 9, hy + 1);
    }

    /// <summary>A straw dummy on a post with a stick for an arm.</summary>
    public static FigureMarks Dummy(Canvas c, Pose pose)
    {
        var s = PoseShape.Of(pose);
        var pal = Palette.Dummy;
        // The post's foot stays at x 24 while everything above tilts, so a hit makes the dummy
        // rock instead of slide.
        var tilt = s.Lean * 0.8f;
        c.Line(24, Ground - 1, 24 + tilt, 14, 3, pal.Second);
        c.Rect(19, Ground - 3, 10, 3, pal.Second.Shade(0.8f));
        c.Ellipse(24 + tilt, 26 - s.Bob, 7, 9, pal.Main);
        c.Line(18 + tilt, 22 - s.Bob, 30 + tilt, 22 - s.Bob, 1, pal.Second);
        c.Line(18 + tilt, 30 - s.Bob, 30 + tilt, 30 - s.Bob, 1, pal.Second);
        var (ax, ay) = Dir(s.Arm + 20);
        var shX = 26 + tilt;
        var shY = 20 - s.Bob;
        c.Line(shX, shY, shX + ax * 14, shY + ay * 14, 2.2f, pal.Second.Shade(1.2f));
        c.Circle(24 + tilt * 1.2f, 13 - s.Bob, 5, pal.Skin);
        var ex = 26 + tilt * 1.2f;
        var ey = 12 - s.Bob;
        // The crossed eye is part of the dummy's face and is drawn in each pose, so the pain flag
        // is not consulted.
        c.Line(ex - 1, ey - 1, ex + 1, ey + 1, 1, Palette.Ink);
        c.Line(ex - 1, ey + 1, ex + 1, ey - 1, 1, Palette.Ink);
        c.Line(ex - 2, ey + 3, ex + 2, ey + 3, 1, Palette.Ink);
        if (s.Spark) Spark(c, shX + ax * 14, shY + ay * 14, Rgb.Hex(0xfff4a0));
        return new FigureMarks(24 + tilt, 13, 5, shX + ax * 14, shY + ay * 14);
    }

    /// <summary>A crown for bosses, on top of the head.</summary>
    public static void Crown(Canvas c, FigureMarks m)
    {
        // One unit above the top of the head. The band reaches down to y + 2 and so overlaps the
        // head by 1: for a head at (24, 15) with radius 5, y is 9, the middle point reaches 5 and
        // the band ends at 11. The width is fixed at 10 whatever the head's radius.
        var y = m.HeadY - m.HeadR - 1;
        var gold = Rgb.Hex(0xf0c030);
        c.Polygon([(m.HeadX - 5, y + 2), (m.HeadX - 5, y - 3), (m.HeadX - 2.5f, y), (m.HeadX, y - 4), (m.HeadX + 2.5f, y), (m.HeadX + 5, y - 3), (m.HeadX + 5, y + 2)], gold);
        c.Rect(m.HeadX - 0.5f, y - 1, 1.5f, 1.5f, Rgb.Hex(0xe03040));
    }
}
