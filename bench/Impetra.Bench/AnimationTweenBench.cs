/*
 * Measures the cost of one headless frame with 500 animated, tweened units on screen. Run builds
 * two looping clips that share one controller, gives each unit a renderer, an event receiver, an
 * animator and an endless tween, then passes RunFrame to the report twice: first with drawing,
 * then without. The scene is the same in both, so the gap between the two medians is the cost of
 * drawing.
 */
using System.Numerics;
using Impetra.Engine;

namespace Impetra.Bench;

/// <summary>500 animated sprites (with frame events) and 500 looping tweens, drawn headless: cost of one frame.</summary>
public sealed class AnimationTweenBench : IBenchmark
{
    public string Name => "AnimationTweens";

    private sealed class Receiver : Component
    {
        public int Count;
        /// <summary>
        /// The clips' events name this method by string, so it must be renamed together with the
        /// AddEvent calls.
        /// </summary>
        private void OnAnimationFrameReached(string tag) => Count++;
    }

    public void Run(BenchReport report)
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        new GameObject("Cam").AddComponent<Camera>(c => c.TransparencySortAxis = new Vector3(0, 1, 1));
        var texture = new Texture("sheet", 256, 64);
        // Eight cells of 32 fill the 256 wide sheet; the last starts at 7 * 32 = 224.
        var sprites = Enumerable.Range(0, 8).Select(i => new Sprite(texture, new RectF(i * 32, 0, 32, 32))).ToArray();
        var walk = AnimationClip.FromSprites("walk", sprites, 12, loop: true);
        walk.AddEvent(0.1f, "OnAnimationFrameReached", "Step").AddEvent(0.4f, "OnAnimationFrameReached", "Step");
        var attack = AnimationClip.FromSprites("attack", sprites.Reverse(), 24, loop: true);
        attack.AddEvent(0.05f, "OnAnimationFrameReached", "AttackStart");
        var controller = new AnimatorController().AddClip(walk).AddClip(attack);
        var flash = new Material();
        // The fixed seed repeats the same positions, offsets and speeds each run; adding or
        // reordering a draw shifts all later ones.
        var random = new Random(7);
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject($"Unit{i}");
            go.Transform.Position = new Vector3(random.NextSingle() * 6 - 3, random.NextSingle() * 10 - 5, 0);
            go.AddComponent<SpriteRenderer>(r => r.Material = flash);
            go.AddComponent<Receiver>();
            var anim = go.AddComponent<Animator>(a => a.Controller = controller);
            if (i % 2 == 1) anim.Play("attack", random.NextSingle());
            anim.Speed = 0.5f + random.NextSingle();
            // The remainder splits the units into four groups of 125, one per kind of tween. Odd
            // units, which also play the attack clip, get the scale or the material tween.
            switch (i % 4)
            {
                case 0:
                    go.Transform.TweenLocalMoveY(go.Transform.LocalPosition.Y + 1, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
                    break;
                case 1:
                    go.Transform.TweenScale(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
                    break;
                case 2:
                    go.GetComponent<SpriteRenderer>()!.TweenFade(0.3f, 0.4f).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    // Declared inside the loop, so each tween's callback holds its own unit's
                    // renderer.
                    var r = go.GetComponent<SpriteRenderer>()!;
                    Tweens.Value(0, 1, 0.3f, v => r.SetMaterialFloat(Impetra.Game.Presentation.SpriteShader.FlashOn, v)).SetTarget(r).SetLoops(-1, LoopType.Restart).SetEase(EaseCurve.Shake);
                    break;
            }
        }
        h.RunFrames(120);
        report.Measure("frame with 500 animators and 500 tweens (drawn headless)", h.RunFrame, samples: 600, warmup: 120);
        h.Render = false;
        report.Measure("frame without drawing", h.RunFrame, samples: 600, warmup: 60);
        Console.WriteLine($"  tweens running: {TweenEngine.For(h.Host).Count}, animators: {AnimationSystem.For(h.Host).Count}, draws last frame: {h.Backend.DrawCalls}");
    }
}
