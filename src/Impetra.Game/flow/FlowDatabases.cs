namespace Impetra.Game.Flow;

/// <summary>The run flow's databases as the registry holds them.</summary>
public static class FlowDatabases
{
    // The receiver may be the empty slot of a host without a registry; reading through it fails as a field read would.
    extension(DatabaseController? registry)
    {
        public LevelDatabase levelDatabase
        {
            get => registry!.Find<LevelDatabase>()!;
            set => registry!.Set(value);
        }

        public RegionDatabase regionDatabase
        {
            get => registry!.Find<RegionDatabase>()!;
            set => registry!.Set(value);
        }
    }
}
