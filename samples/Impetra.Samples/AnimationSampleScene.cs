/*
 * Builds a showcase scene whose textures are computed in code. MakeHopClip has Creature paint one
 * texture per pose and strings them into a looping clip; Build puts that clip in one controller
 * shared by twelve creatures, laid out in four rows of three with one look per row. Build only
 * sets things up: the animators and the endlessly looping tweens carry the motion afterwards.
 */
using Impetra.Game.Presentation;
using System.Numerics;
using Impetra.Engine;

namespace Impetra.Samples;

/// <summary>
/// A look at the animation layer: the same two-tone creature animated plain, flashing white, palette-swapped and
/// outlined, with a projectile flying a Bézier arc. Open it with "--scene AnimationSample".
/// </summary>
internal static class AnimationSampleScene
{
    public const string Name = "AnimationSample";
    private const int Size = 20;

    public static void Build(GameHost host)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.45f, 0.5f, 0.55f);
        var hop = MakeHopClip();
        var controller = new AnimatorController("creature").AddClip(hop);

        // Each of these materials is shared by the three creatures of its row, so changing one
        // changes the whole row.
        var swap = new Material();
        swap.SetFloat(SpriteShader.ColorSwapOn, 1);
        var outline = new Material();
        outline.SetFloat(SpriteShader.OutlineOn, 1);
        outline.Colors[SpriteShader.OutlineColor] = new Color(1f, 0.35f, 0.2f);

        var rows = new (string label, Material? material, bool flash)[]
        {
            ("animated", null, false),
            ("flash", null, true),
            ("palette swap", swap, false),
            ("outline", outline, false),
        };
        for (var row = 0; row < rows.Length; row++)
        {
            var (label, material, flash) = rows[row];
            var y = 3f - row * 2.1f;
            Label(label, new Vector3(0, y + 1.05f, 0));
            for (var col = 0; col < 3; col++)
            {
                var go = new GameObject($"{label} {col}");
                go.Transform.Position = new Vector3(-1.7f + col * 1.7f, y, 0);
                var renderer = go.AddComponent<SpriteRenderer>(r => r.Material = material);
                var anim = go.AddComponent<Animator>(a => a.Controller = controller);
                // The second argument is a fraction of the clip, here 0.6 s long, so the columns
                // start at 0, 0.2 and 0.4 s and show different poses at once.
                anim.Play(hop.Name, col / 3f);
                // The flash goes through each renderer instead of a shared material because the
                // delays of 0, 0.2 and 0.4 s make the columns pulse out of step.
                if (flash)
                    Tweens.Value(0, 1, 0.35f, v => renderer.SetMaterialFloat(SpriteShader.FlashOn, v))
                        .SetTarget(renderer).SetLoops(-1, LoopType.Yoyo).SetDelay(col * 0.2f).SetEase(Ease.InOutQuad);
            }
        }

        var shot = new GameObject("Shot");
        shot.AddComponent<ShapeRenderer>(s =>
        {
            s.Shape = ShapeKind.Triangle;
            s.Size = new Vector2(0.25f, 0.4f);
            s.Color = SpriteShader.DefaultLight;
        });
        // Both control points coincide, which gives a symmetric arc; it peaks halfway at y = -2.7,
        // not at the control height of -2.2.
        var path = BezierPath.Cubic(new Vector3(-2.3f, -4.2f, 0), new Vector3(0, -2.2f, 0), new Vector3(0, -2.2f, 0), new Vector3(2.3f, -4.2f, 0));
        shot.Transform.TweenPath(path, 1.6f, orientToPath: true).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    private static void Label(string text, Vector3 at)
    {
        var go = new GameObject("Label " + text);
        go.Transform.Position = at;
        go.AddComponent<TextRenderer>(t =>
        {
            t.Text = text;
            t.Size = 0.3f;
        });
    }

    /// <summary>Four frames of a hop: squat, stretch, up with closed eyes, land.</summary>
    private static AnimationClip MakeHopClip()
    {
        var clip = new AnimationClip("hop", loop: true);
        (float w, float h, float lift, bool blink)[] poses = [(0.95f, 0.7f, 0, false), (0.75f, 0.95f, 2, false), (0.8f, 0.9f, 4, true), (1f, 0.65f, 0, false)];
        for (var i = 0; i < poses.Length; i++)
        {
            var (w, h, lift, blink) = poses[i];
            var texture = Texture.FromPixels($"hop{i}", Size, Size, Creature(w, h, lift, blink));
            // Dividing by 1.3 makes the 20-pixel texture 1.3 world units wide, whatever Size is.
            clip.AddFrame(new Sprite(texture, pixelsPerUnit: Size / 1.3f, name: $"hop{i}"), 0.15f);
        }
        return clip;
    }

    /// <summary>
    /// Returns RGBA bytes row by row with row 0 at the top, so a larger lift moves the body to
    /// smaller y.
    /// </summary>
    private static byte[] Creature(float width, float height, float lift, bool blink)
    {
        var light = SpriteShader.DefaultLight.ToBytes();
        var dark = SpriteShader.DefaultDark.ToBytes();
        var px = new byte[Size * Size * 4];
        var cx = (Size - 1) / 2f;
        var rx = width * (Size / 2f - 1.5f);
        var ry = height * (Size / 2f - 1.5f);
        // The centre is derived from the feet: the lower edge stays at row 18 minus lift however
        // tall the pose is, so a squat flattens towards the ground.
        var cy = Size - 2 - ry - lift;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var dx = (x - cx) / rx;
            var dy = (y - cy) / ry;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            // Pixels outside the ellipse keep their zero bytes and stay transparent.
            if (d > 1f) continue;
            // Taking the absolute distance from the centre column mirrors one test into two eyes.
            // At width 0.8, rx is 6.8 and the eyes sit about 2.6 pixels either side; a blink only
            // shrinks their height.
            var eye = MathF.Abs(MathF.Abs(x - cx) - rx * 0.38f) < 1.1f && (blink ? MathF.Abs(y - (cy - ry * 0.1f)) < 0.6f : MathF.Abs(y - (cy - ry * 0.15f)) < 1.6f);
            var c = d > 0.8f || eye ? dark : light;
            var i = (y * Size + x) * 4;
            px[i] = c.r;
            px[i + 1] = c.g;
            px[i + 2] = c.b;
            px[i + 3] = 255;
        }
        return px;
    }
}
