namespace Impetra.Game.Gear;

/// <summary>The gear databases as the registry holds them.</summary>
public static class GearDatabases
{
    // The receiver may be the empty slot of a host without a registry; reading through it fails as a field read would.
    extension(DatabaseController? registry)
    {
        public GearUpgradeDatabase gearUpgradeDatabase
        {
            get => registry!.Find<GearUpgradeDatabase>()!;
            set => registry!.Set(value);
        }

        public GearAttributeDatabase gearAttributeDatabase
        {
            get => registry!.Find<GearAttributeDatabase>()!;
            set => registry!.Set(value);
        }

        public GearSetDatabase gearSetDatabase
        {
            get => registry!.Find<GearSetDatabase>()!;
            set => registry!.Set(value);
        }

        public GearViewModelDatabase gearViewModelDatabase
        {
            get => registry!.Find<GearViewModelDatabase>()!;
            set => registry!.Set(value);
        }

        public GearChestDatabase gearChestDatabase
        {
            get => registry!.Find<GearChestDatabase>()!;
            set => registry!.Set(value);
        }
    }
}
