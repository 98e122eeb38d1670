using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>
/// Bursts coins out of every defeated enemy and flies them to the player. A kill's gold is granted when the last
/// of its coins lands; the landed count is shared by the whole level, so kills whose coins fly together are paid
/// as their coins come in. The rooms switch the spawner off, since nothing there is worth gold.
/// </summary>
public sealed class CoinSpawner : Component
{
    public ObjectPool? coinPool;
    public float radiusFromCenter = 1f;
    public int numCoins = 3;
    public float explosionSpeed = 0.5f;
    public Ease explosionType = Ease.OutQuad;
    public float toPlayerSpeed = 0.5f;
    public Ease toPlayerType = Ease.InCubic;
    public int coinCounter;

    private readonly Dictionary<int, Vector3> characterPositions = new();

    public IReadOnlyDictionary<int, Vector3> CharacterPositions => characterPositions;

    protected override void Start()
    {
        var bus = EventManager.Required;
        if (bus == null) return;
        bus.Subscribe<ReportPositionArgs>(this, E.ReportPosition, OnReportPosition);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyDeath, OnNotifyDeath);
        bus.Subscribe<SendObjectEventArgs<bool>>(this, E.DisableCoinSpawner, OnDisableCoinSpawner);
    }

    private void OnReportPosition(ReportPositionArgs e)
    {
        var args = e;
        characterPositions[args.characterID] = args.centerPosition;
    }

    private void OnDisableCoinSpawner(SendObjectEventArgs<bool> e) => Enabled = !e.value;

    private void OnNotifyDeath(SendObjectEventArgs<int> e)
    {
        var id = e.value;
        if (id == Constants.PlayerID || !Enabled) return;
        if (!characterPositions.TryGetValue(id, out var position))
        {
            EngineLog.Log(Logger.GenerateErrorMessage(Logger.Type.loot,
                string.Format(CultureInfo.InvariantCulture, "Enemy {0} has not reported their position to CoinSpawner!", id)));
            return;
        }
        for (var i = 0; i < numCoins; i++) SpawnCoin(position);
    }

    /// <summary>Where a coin bursts to from the enemy: on the arc over it, t = 0 at the left end, t = 1 at the right.</summary>
    public Vector3 BurstOffset(float t) =>
        SphericalInterpolation.Slerp(new Vector3(-radiusFromCenter, 0.5f, 0f), new Vector3(radiusFromCenter, 0.5f, 0f), t);

    private void SpawnCoin(Vector3 position)
    {
        var coin = coinPool?.RequestObject();
        if (coin == null)
        {
            // Without a coin to fly, it counts as landed at once, so the kill is still paid.
            CoinLanded();
            return;
        }
        coin.SetActive(true);
        coin.Transform.Position = position;
        var burst = position + BurstOffset((float)Constants.rnd.NextDouble());
        coin.Transform.TweenMove(burst, explosionSpeed).SetEase(explosionType).OnComplete(() =>
        {
            var target = characterPositions.TryGetValue(Constants.PlayerID, out var player) ? player : coin.Transform.Position;
            coin.Transform.TweenMove(target, toPlayerSpeed).SetEase(toPlayerType).OnComplete(() =>
            {
                coin.SetActive(false);
                coinPool!.ReturnObject(coin);
                CoinLanded();
            });
        });
    }

    private void CoinLanded()
    {
        coinCounter++;
        if (coinCounter < numCoins) return;
        coinCounter -= numCoins;
        EventManager.Required.TriggerEvent(E.GivePlayerGoldFromDefeatingEnemy, new NoEventArgs());
    }
}

/// <summary>Spherical interpolation of positions, which the numerics library has only for rotations.</summary>
public static class SphericalInterpolation
{
    /// <summary>
    /// Turns <paramref name="from"/> toward <paramref name="to"/> by the share <paramref name="t"/> (clamped to 0..1) of
    /// the angle between them, its length going linearly from one length to the other; the ends are returned as given.
    /// </summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        if (t <= 0f) return from;
        if (t >= 1f) return to;
        double la = from.Length(), lb = to.Length();
        var length = la + (lb - la) * t;
        if (la == 0 || lb == 0) return Vector3.Lerp(from, to, t);
        var ua = new Vector3D(from) / la;
        var ub = new Vector3D(to) / lb;
        var dot = Math.Clamp(Vector3D.Dot(ua, ub), -1.0, 1.0);
        var angle = Math.Acos(dot);
        if (angle < 1e-9) return Vector3.Lerp(from, to, t);
        Vector3D direction;
        if (Math.PI - angle < 1e-9)
        {
            // Opposite directions give no plane to turn in: turn about any axis square to them.
            var axis = Vector3D.Cross(ua, Math.Abs(ua.X) < 0.9 ? new Vector3D(1, 0, 0) : new Vector3D(0, 1, 0)).Normalized();
            var across = Vector3D.Cross(axis, ua);
            var turned = angle * t;
            direction = ua * Math.Cos(turned) + across * Math.Sin(turned);
        }
        else
        {
            var sin = Math.Sin(angle);
            direction = ua * (Math.Sin((1 - t) * angle) / sin) + ub * (Math.Sin(t * angle) / sin);
        }
        return (direction * length).ToVector3();
    }

    private readonly record struct Vector3D(double X, double Y, double Z)
    {
        public Vector3D(Vector3 v) : this(v.X, v.Y, v.Z) { }

        public static Vector3D operator *(Vector3D v, double s) => new(v.X * s, v.Y * s, v.Z * s);
        public static Vector3D operator /(Vector3D v, double s) => new(v.X / s, v.Y / s, v.Z / s);
        public static Vector3D operator +(Vector3D a, Vector3D b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

        public static double Dot(Vector3D a, Vector3D b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

        public static Vector3D Cross(Vector3D a, Vector3D b) =>
            new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

        public Vector3D Normalized() => this / Math.Sqrt(Dot(this, this));

        public Vector3 ToVector3() => new((float)X, (float)Y, (float)Z);
    }
}
