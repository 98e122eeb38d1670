using System.Numerics;
using Impetra.Engine;

namespace Impetra.Engine.Tests;

public class AudioTests
{
    private static (HeadlessHost h, RecordingAudioBackend rec, AudioSource src) Make()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        var rec = new RecordingAudioBackend();
        AudioSystem.For(h.Host).Backend = rec;
        var src = new GameObject("Speaker").AddComponent<AudioSource>();
        return (h, rec, src);
    }

    [Fact]
    public void Play_loop_volume_pitch_pause_and_stop_reach_the_backend()
    {
        var (_, rec, src) = Make();
        src.Clip = new SoundClip("music", null);
        src.Loop = true;
        src.Stream = true;
        src.Volume = 0.5f;
        src.Play();
        Assert.True(src.IsPlaying);
        src.Pitch = 1.5f;
        src.Pause();
        Assert.False(src.IsPlaying);
        src.UnPause();
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal([AudioAction.Play, AudioAction.Pitch, AudioAction.Pause, AudioAction.Resume, AudioAction.Stop], rec.Records.Select(r => r.Action));
        Assert.Equal(new AudioRecord(AudioAction.Play, 1, "music", 0.5f, 1f, true, true, false), rec.Records[0]);
    }

    [Fact]
    public void Mute_silences_what_plays_and_one_shots_without_stopping_them()
    {
        var (_, rec, src) = Make();
        src.Clip = new SoundClip("loop", null);
        src.Volume = 0.8f;
        src.Play();
        src.Mute = true;
        src.PlayOneShot(new SoundClip("hit", null));
        Assert.True(src.IsPlaying);
        src.Mute = false;
        src.PlayOneShot(new SoundClip("hit", null), 0.5f);
        Assert.Equal([("loop", 0.8f), ("loop", 0f), ("hit", 0f), ("loop", 0.8f), ("hit", 0.4f)],
            rec.Records.Select(r => (r.Clip, r.Volume)));
        Assert.True(rec.Records[2].OneShot);
    }

    [Fact]
    public void Destroying_the_source_stops_its_sound_and_a_new_play_replaces_the_old()
    {
        var (h, rec, src) = Make();
        src.Clip = new SoundClip("a", null);
        src.Play();
        src.Play();
        GameObject.Destroy(src.GameObject);
        h.RunFrame();
        Assert.Equal([(AudioAction.Play, 1), (AudioAction.Stop, 1), (AudioAction.Play, 2), (AudioAction.Stop, 2)],
            rec.Records.Select(r => (r.Action, r.Voice)));
    }

    [Fact]
    public void Without_a_device_nothing_plays_and_nothing_fails()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        var src = new GameObject("Silent").AddComponent<AudioSource>(s => s.Clip = new SoundClip("x", "/no/such/file.wav"));
        src.Play();
        src.PlayOneShot(src.Clip);
        src.Volume = 0.3f;
        src.Pause();
        h.RunFrames(3);
        Assert.False(src.IsPlaying);
    }
}

public class MaterialTests
{
    [Fact]
    public void Own_values_lay_over_the_shared_material_and_the_draw_sees_both()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        new GameObject("Cam").AddComponent<Camera>();
        var shared = new Material();
        var a = new GameObject("A").AddComponent<SpriteRenderer>(r => r.Material = shared);
        var b = new GameObject("B").AddComponent<SpriteRenderer>(r => r.Material = shared);
        shared.SetFloat("_ColorSwapOn", 1);
        a.SetMaterialFloat("_FlashOn", 1);
        Assert.Equal(1f, a.GetMaterialFloat("_FlashOn"));
        Assert.Equal(0f, b.GetMaterialFloat("_FlashOn"));
        Assert.Equal(1f, b.GetMaterialFloat("_ColorSwapOn"));
        a.SetMaterialFloat("_ColorSwapOn", 0);
        Assert.Equal(0f, a.GetMaterialFloat("_ColorSwapOn"));
        h.RunFrame();
        Assert.Null(h.Backend.CurrentMaterial);
        h.Backend.SetMaterial(shared);
        h.Backend.SetMaterialProperties(a.PropertiesOrNull);
        Assert.Equal(1f, MaterialProperties.Effective(h.Backend.CurrentMaterial, h.Backend.CurrentProperties, "_FlashOn"));
        h.Backend.SetMaterial(shared);
        Assert.Null(h.Backend.CurrentProperties);
    }
}

public class CameraTests
{
    private static Camera MakeCamera()
    {
        new HeadlessHost(TestHostOptions.Fresh());
        return new GameObject("Cam").AddComponent<Camera>();
    }

    [Theory]
    [InlineData(0f, 0f, 540f, 960f)]
    [InlineData(1f, 1f, 540f + 192f, 960f - 192f)]
    [InlineData(-2.8125f, 5f, 0f, 0f)]
    public void World_and_screen_points_convert_both_ways(float wx, float wy, float sx, float sy)
    {
        var cam = MakeCamera();
        var screen = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void Viewport_points_are_relative_to_the_camera_rect()
    {
        var cam = MakeCamera();
        Assert.Equal(new Vector2(540, 1920), cam.ViewportToScreenPoint(new Vector2(0.5f, 0)));
        cam.Rect = new RectF(0, 0.125f, 1, 0.75f);
        Assert.Equal(new RectF(0, 240, 1080, 1440), cam.PixelRect);
        Assert.Equal(new Vector2(540, 1680), cam.ViewportToScreenPoint(new Vector2(0.5f, 0)));
        Assert.Equal(new Vector2(0.5f, 0.5f), cam.WorldToViewportPoint(Vector3.Zero));
        Assert.Equal(new Vector2(540, 960), cam.WorldToScreenPoint(Vector3.Zero));
        Assert.Equal(1440f / 10f, cam.PixelsPerUnit);
    }

    [Fact]
    public void A_horizontal_field_of_view_holds_on_any_aspect()
    {
        var cam = MakeCamera();
        cam.Orthographic = false;
        cam.HorizontalFieldOfView = 90;
        Assert.Equal(121.28f, cam.FieldOfView, 1);
        Assert.Equal(90f, cam.HorizontalFieldOfView, 3);
        cam.Transform.Position = new Vector3(0, 0, -10);
        // 90 degrees across from 10 units away shows 20 units of width, whatever the height.
        var left = cam.ScreenToWorldPoint(new Vector2(0, 960));
        Assert.Equal(-10f, left.X, 3);
        cam.Rect = new RectF(0, 0, 1, 0.5f);
        cam.HorizontalFieldOfView = 90;
        Assert.Equal(-10f, cam.ScreenToWorldPoint(new Vector2(0, 1440)).X, 3);
    }

    [Fact]
    public void Renderers_sort_along_a_custom_axis_so_higher_and_farther_draw_first()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.TransparencySortAxis = new Vector3(0, 1, 1);
        var order = new List<string>();
        foreach (var (name, y, z) in new[] { ("low", -1f, 0f), ("high", 2f, 0f), ("back", -1f, 5f) })
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(0, y, z);
            go.AddComponent<Probe>(p => p.Order = order);
        }
        h.RunFrame();
        Assert.Equal(["back", "high", "low"], order);
    }

    private sealed class Probe : Renderer
    {
        public List<string> Order = null!;
        public override void Render(RenderContext context) => Order.Add(Name);
    }
}

public class PhysicsTests
{
    private sealed class Touch : Component, IWorldPointerDownHandler, IWorldPointerUpHandler, IWorldPointerClickHandler
    {
        public readonly List<string> Seen = new();
        public void OnWorldPointerDown(WorldPointerEvent e) => Seen.Add($"down {e.WorldPosition.X:0.#}");
        public void OnWorldPointerUp(WorldPointerEvent e) => Seen.Add("up");
        public void OnWorldPointerClick(WorldPointerEvent e) => Seen.Add("click");
    }

    [Fact]
    public void A_body_s_velocity_and_gravity_move_its_object_in_game_time()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh(), step: 0.1f);
        var body = new GameObject("Arrow").AddComponent<Rigidbody2D>(b => b.Velocity = new Vector2(2, 0));
        h.RunFrames(5);
        Assert.Equal(1f, body.Transform.Position.X, 3);
        body.GravityScale = 1;
        PhysicsWorld2D.For(h.Host).Gravity = new Vector2(0, -10);
        h.RunFrames(1);
        Assert.Equal(new Vector2(2, -1), body.Velocity);
        Assert.Equal(-0.1f, body.Transform.Position.Y, 3);
        Assert.Equal(-26.565f, body.VelocityAngle, 2);
        h.Host.Clock.TimeScale = 0;
        h.RunFrames(3);
        Assert.Equal(1.2f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void Press_release_and_click_on_a_collider_reach_its_components_through_the_camera()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        new GameObject("Cam").AddComponent<Camera>();
        var enemy = new GameObject("Enemy");
        enemy.Transform.Position = new Vector3(1, 0, 0);
        enemy.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1, 2));
        var touch = enemy.AddComponent<Touch>();
        var onEnemy = new Vector2(540 + 192, 960);
        var offEnemy = new Vector2(100, 100);
        h.Tap(onEnemy);
        h.PointerDown(onEnemy);
        h.PointerUp(offEnemy);
        h.PointerDown(offEnemy);
        h.PointerUp(onEnemy);
        h.RunFrames(6);
        Assert.Equal(["down 1", "up", "click", "down 1", "up"], touch.Seen);
    }

    [Fact]
    public void The_topmost_shape_takes_the_press_and_the_interface_can_block_it()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        new GameObject("Cam").AddComponent<Camera>();
        Touch Make(string name, int order)
        {
            var go = new GameObject(name);
            go.AddComponent<SpriteRenderer>(r => r.SortingOrder = order);
            go.AddComponent<CircleCollider2D>(c => c.Radius = 1);
            return go.AddComponent<Touch>();
        }
        var front = Make("Front", 5);
        var back = Make("Back", 1);
        h.TapNow(new Vector2(540, 960));
        Assert.Equal(["down 0", "up", "click"], front.Seen);
        Assert.Empty(back.Seen);
        PhysicsWorld2D.For(h.Host).IsScreenPointBlocked = _ => true;
        h.TapNow(new Vector2(540, 960));
        Assert.Equal(3, front.Seen.Count);
    }
}
