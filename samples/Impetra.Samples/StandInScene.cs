/*
 * Fills a first scene with a row of bobbing, turning discs over a ground bar, with two lines of
 * text above. Build makes every object once, and the discs share a single sprite painted in memory
 * by MakeDisc, so no image file is needed. After that the only motion comes from the Bob component
 * on each disc.
 */
using System.Numerics;
using Impetra.Engine;

namespace Impetra.Samples;

/// <summary>A placeholder first scene that exercises sprites, motion and text until the game's own scenes exist.</summary>
internal static class StandInScene
{
    public const string Name = "StandIn";

    public static void Build(GameHost host)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.12f, 0.1f, 0.18f);
        var disc = MakeDisc(96, new Color(0.95f, 0.7f, 0.25f));
        for (var i = 0; i < 6; i++)
        {
            var go = new GameObject($"Orb{i}");
            // Six orbs spaced 0.88 apart run from -2.2 to 2.2, which centres the row on x = 0.
            go.Transform.Position = new Vector3(-2.2f + i * 0.88f, 0, 0);
            go.AddComponent<SpriteRenderer>(r => r.Sprite = disc);
            go.AddComponent<Bob>(b => b.Phase = i * 0.6f);
        }
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -2.5f, 0);
        ground.AddComponent<ShapeRenderer>(s =>
        {
            s.Size = new Vector2(5.2f, 0.4f);
            s.Color = new Color(0.3f, 0.55f, 0.4f);
        });
        var title = new GameObject("Title");
        title.Transform.Position = new Vector3(0, 3, 0);
        title.AddComponent<TextRenderer>(t =>
        {
            t.Text = "IMPETRA";
            t.Size = 0.6f;
        });
        var sub = new GameObject("Subtitle");
        sub.Transform.Position = new Vector3(0, 2.3f, 0);
        sub.AddComponent<TextRenderer>(t =>
        {
            t.Text = "engine stand-in scene";
            t.Size = 0.22f;
            t.Color = new Color(0.8f, 0.8f, 0.9f);
        });
    }

    /// <summary>
    /// Paints a shaded disc with a soft edge into RGBA bytes, four per pixel, row by row.
    /// </summary>
    private static Sprite MakeDisc(int size, Color color)
    {
        var px = new byte[size * size * 4];
        var (r, g, b, _) = color.ToBytes();
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance from the centre as a share of the radius: 0 in the middle, 1 at the middle
            // of each side, above 1 in the corners.
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            // Solid up to 0.92, clear from 1, and a straight ramp between to smooth the edge; 0.96
            // gives about half, 127.
            var a = d <= 0.92f ? 255 : d >= 1f ? 0 : (int)((1f - d) / 0.08f * 255);
            // Full brightness until x + y passes 0.4 of the size, then darker towards the far
            // corner, down to about 0.72.
            var shade = 1f - 0.35f * MathF.Max(0, (x + y) / (2f * size) - 0.2f);
            var i = (y * size + x) * 4;
            px[i] = (byte)(r * shade);
            px[i + 1] = (byte)(g * shade);
            px[i + 2] = (byte)(b * shade);
            px[i + 3] = (byte)a;
        }
        // At 160 pixels per unit, the 96-pixel disc is 0.6 units wide.
        return new Sprite(Texture.FromPixels("disc", size, size, px), pixelsPerUnit: 160);
    }

    private sealed class Bob : Component
    {
        public float Phase;
        private float _baseY;

        /// <summary>
        /// The resting height is taken once, after Build has placed the orb. Update adds its offset
        /// to this and not to the current height, so the motion can't drift.
        /// </summary>
        protected override void Start() => _baseY = Transform.LocalPosition.Y;

        protected override void Update()
        {
            var p = Transform.LocalPosition;
            // Swings 0.6 either way, one cycle in about 2.5 seconds; Phase shifts each orb along
            // the wave. X and Z are kept.
            Transform.LocalPosition = p with { Y = _baseY + 0.6f * MathF.Sin(Time.GameTime * 2.5f + Phase) };
            Transform.LocalRotation += 90f * Time.DeltaTime;
        }
    }
}
