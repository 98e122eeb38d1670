using System.Numerics;

namespace Impetra.Engine;

/// <summary>
/// A 2D body: its velocity (world units per second) and angular velocity (degrees per second) move its object
/// every frame after Update, in game time; gravity pulls it by <see cref="GravityScale"/> times
/// <see cref="PhysicsWorld2D.Gravity"/>. Bodies do not collide with one another.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 Velocity { get; set; }
    public float AngularVelocity { get; set; }

    /// <summary>0 (the default) floats; 1 falls under the world's gravity.</summary>
    public float GravityScale { get; set; }

    /// <summary>False: the body is left where it is and keeps its velocity.</summary>
    public bool Simulated { get; set; } = true;

    /// <summary>Degrees of the velocity's direction (0 along +x, counter-clockwise), for objects that face where they go.</summary>
    public float VelocityAngle => MathF.Atan2(Velocity.Y, Velocity.X) * MathEx.Rad2Deg;

    protected internal override void OnEnable() => PhysicsWorld2D.For(Host).bodies.Add(this);
    protected internal override void OnDisable() => PhysicsWorld2D.For(Host).bodies.Remove(this);
}

/// <summary>
/// A shape on an object that the pointer can touch. Presses, releases and clicks over it reach the components of
/// its object that implement <see cref="IWorldPointerDownHandler"/>, <see cref="IWorldPointerUpHandler"/> and
/// <see cref="IWorldPointerClickHandler"/>, through the main camera.
/// </summary>
public abstract class Collider2D : Component
{
    internal long order;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Whether the world point lies on the shape (the object's position, rotation and scale apply).</summary>
    public bool OverlapPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(world) - Offset;
        return ContainsLocal(local);
    }

    protected abstract bool ContainsLocal(Vector2 local);

    protected internal override void OnEnable() => PhysicsWorld2D.For(Host).AddCollider(this);
    protected internal override void OnDisable() => PhysicsWorld2D.For(Host).colliders.Remove(this);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= Size.X / 2 && MathF.Abs(p.Y) <= Size.Y / 2;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= Radius * Radius;
}

/// <summary>What a pointer handler on a world object learns: where the pointer is, on screen and in the world, and on which shape.</summary>
public sealed class WorldPointerEvent
{
    public Vector2 ScreenPosition { get; internal set; }
    public Vector3 WorldPosition { get; internal set; }
    public Collider2D Collider { get; internal set; } = null!;
}

public interface IWorldPointerDownHandler
{
    void OnWorldPointerDown(WorldPointerEvent e);
}

/// <summary>The release of a press that began on the object, wherever the pointer is then.</summary>
public interface IWorldPointerUpHandler
{
    void OnWorldPointerUp(WorldPointerEvent e);
}

/// <summary>A press and release both on the object.</summary>
public interface IWorldPointerClickHandler
{
    void OnWorldPointerClick(WorldPointerEvent e);
}

/// <summary>
/// The host's 2D bodies and pointer shapes. Before Update it turns this frame's pointer press and release into
/// calls on the topmost shape under the pointer (the one whose object's renderer draws on top, else the one
/// enabled last); after Update it moves the bodies.
/// </summary>
public sealed class PhysicsWorld2D
{
    internal readonly List<Rigidbody2D> bodies = new();
    internal readonly List<Collider2D> colliders = new();
    private readonly WorldPointerEvent _event = new();
    private readonly List<Component> _handlers = new();
    private long _order;
    private Collider2D? _pressed;

    private PhysicsWorld2D(GameHost host)
    {
        host.AddSystem(new PointerPhase(this));
        host.AddSystem(new BodyPhase(this));
    }

    public static PhysicsWorld2D For(GameHost host) => host.Service(static h => new PhysicsWorld2D(h));

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>
    /// Says whether a screen point is covered by the interface; such presses do not reach world objects.
    /// The interface layer sets it.
    /// </summary>
    public Func<Vector2, bool>? IsScreenPointBlocked { get; set; }

    /// <summary>The topmost enabled shape at a world point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 world)
    {
        Collider2D? best = null;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || c.GameObject.IsDestroying || !c.OverlapPoint(world)) continue;
            if (best == null || Above(c, best)) best = c;
        }
        return best;
    }

    internal void AddCollider(Collider2D c)
    {
        c.order = ++_order;
        colliders.Add(c);
    }

    private static bool Above(Collider2D a, Collider2D b)
    {
        var ra = a.GameObject.GetComponent<Renderer>();
        var rb = b.GameObject.GetComponent<Renderer>();
        if (ra != null && rb != null)
        {
            if (ra.SortingLayer != rb.SortingLayer) return ra.SortingLayer > rb.SortingLayer;
            if (ra.SortingOrder != rb.SortingOrder) return ra.SortingOrder > rb.SortingOrder;
        }
        return a.order > b.order;
    }

    private void DispatchPointer(GameHost host)
    {
        var input = host.Input;
        if (!input.PointerPressed && !input.PointerReleased) return;
        var camera = Camera.FindMain(host);
        if (camera == null) return;
        // Each edge where it happened: the pointer may have moved on within the frame.
        if (input.PointerPressed)
        {
            var screen = input.PointerPressPosition;
            var world = camera.ScreenToWorldPoint(screen);
            var blocked = IsScreenPointBlocked?.Invoke(screen) ?? false;
            _pressed = blocked ? null : OverlapPoint(new Vector2(world.X, world.Y));
            if (_pressed != null) Send<IWorldPointerDownHandler>(_pressed, screen, world, static (h, e) => h.OnWorldPointerDown(e));
        }
        if (input.PointerReleased && _pressed != null)
        {
            var screen = input.PointerReleasePosition;
            var world = camera.ScreenToWorldPoint(screen);
            var blocked = IsScreenPointBlocked?.Invoke(screen) ?? false;
            var pressed = _pressed;
            _pressed = null;
            if (pressed.IsDestroyed || pressed.GameObject.IsDestroying) return;
            Send<IWorldPointerUpHandler>(pressed, screen, world, static (h, e) => h.OnWorldPointerUp(e));
            if (!blocked && pressed.IsActiveAndEnabled && pressed.OverlapPoint(new Vector2(world.X, world.Y)))
                Send<IWorldPointerClickHandler>(pressed, screen, world, static (h, e) => h.OnWorldPointerClick(e));
        }
    }

    private void Send<T>(Collider2D collider, Vector2 screen, Vector3 world, Action<T, WorldPointerEvent> call) where T : class
    {
        _event.ScreenPosition = screen;
        _event.WorldPosition = world;
        _event.Collider = collider;
        _handlers.Clear();
        collider.GameObject.GetComponents(_handlers);
        foreach (var c in _handlers)
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, _event); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        _handlers.Clear();
    }

    private void MoveBodies(GameHost host)
    {
        var dt = host.Clock.DeltaTime;
        if (dt <= 0) return;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.Simulated || b.GameObject.IsDestroying) continue;
            if (b.GravityScale != 0) b.Velocity += Gravity * (b.GravityScale * dt);
            var t = b.Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X + b.Velocity.X * dt, p.Y + b.Velocity.Y * dt, p.Z);
            if (b.AngularVelocity != 0) t.Rotation += b.AngularVelocity * dt;
        }
    }

    private sealed class PointerPhase(PhysicsWorld2D world) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.BeforeUpdate;
        public void Tick(GameHost host) => world.DispatchPointer(host);
    }

    private sealed class BodyPhase(PhysicsWorld2D world) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.AfterUpdate;
        public void Tick(GameHost host) => world.MoveBodies(host);
    }
}
