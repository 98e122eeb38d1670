using System.Reflection;
using Impetra.Engine.Cloud;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Progression;
using Impetra.Game.Services;
using Impetra.Game.Tests.Save;
using Keys = Impetra.Game.Services.CloudSaveController.CloudSaveKeys;

namespace Impetra.Game.Tests.Cloud;

/// <summary>
/// Cloud bytes are outside input: damaged or hostile values come through the save files' allow-listed reader, give
/// a fresh or a sound model of the game's own classes, never raise, and never take the place of a local model.
/// </summary>
public sealed class CloudValueFuzzTests : IDisposable
{
    private static readonly DateTime Now = new(2025, 7, 1, 9, 0, 0, DateTimeKind.Utc);

    private readonly string _root = Directory.CreateTempSubdirectory("impetra-fuzz-").FullName;
    private readonly CloudDevice _device;

    public CloudValueFuzzTests()
    {
        _device = CloudDevice.OnFolder(_root, Now);
    }

    public void Dispose()
    {
        _device.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Ten_thousand_mutated_cloud_values_read_without_a_throw_and_without_a_type_outside_the_game()
    {
        var saves = _device.Saves;
        saves.playerUnlockables.numGems = 1234;
        saves.playerUnlockables.unlockedGameModeIDs.Add(2);
        saves.gearCollection.collectionLimit = 130;
        saves.playerLoadout.playerGold = 55;
        var readers = _device.Cloud.CloudSaveItemManagers
            .Select(m => (bytes: m.deserializer.SerializeToByteArray(m.item), read: (Func<byte[], object>)(b => m.deserializer.DeSerializeFromByteArray(b))))
            .Append((PlayerUnlockablesSaveLoad.instance.SerializeToByteArray(saves.playerUnlockables), b => PlayerUnlockablesSaveLoad.instance.DeSerializeFromByteArray(b)))
            .Append((IAPShopStateSaveLoad.instance.SerializeToByteArray(saves.iapShopState), b => IAPShopStateSaveLoad.instance.DeSerializeFromByteArray(b)))
            .ToList();
        var rnd = new Random(35);
        var foreign = new List<string>();
        for (var i = 0; i < 10_000; i++)
        {
            var (bytes, read) = readers[i % readers.Count];
            var model = read(SaveFuzzTests.Mutate(rnd, bytes));
            Assert.NotNull(model);
            ForeignTypes(model, foreign);
        }
        Assert.Empty(foreign.Distinct());
    }

    [Theory]
    [InlineData(Keys.PlayerUnlockables)]
    [InlineData(Keys.GearCollection)]
    [InlineData(Keys.PlayerLoadout)]
    public void An_unreadable_cloud_value_is_logged_and_the_stamped_local_model_stays_and_is_uploaded(string key)
    {
        _device.Now = Now.AddHours(1);
        _device.Saves.playerUnlockables.numGems = 4321;
        _device.Saves.gearCollection.collectionLimit = 170;
        _device.Saves.playerLoadout.playerGold = 77;
        _device.Saves.playerLoadout.lastModifiedTime = _device.Now;
        _device.Service.SetBytes(key, [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 12, 2, 0, 0, 0, 6, 83, 121, 115, 116, 101, 109]);
        var lines = _device.Host.Log.Count;

        _device.Cloud.SynchronizeData();

        Assert.Contains(_device.Host.Lines.Skip(lines), l => l.Contains("Exception"));
        Assert.Equal(4321, _device.Saves.playerUnlockables.numGems);
        Assert.Equal(170, _device.Saves.gearCollection.collectionLimit);
        Assert.Equal(77, _device.Saves.playerLoadout.playerGold);
        var saves = _device.Saves;
        var local = key switch
        {
            Keys.PlayerUnlockables => PlayerUnlockablesSaveLoad.instance.SerializeToByteArray(saves.playerUnlockables),
            Keys.GearCollection => GearCollectionSaveLoad.instance.SerializeToByteArray(saves.gearCollection),
            _ => PlayerLoadoutSaveLoad.instance.SerializeToByteArray(saves.playerLoadout),
        };
        Assert.Equal(local, _device.Service.GetBytes(key));
    }

    [Fact]
    public void An_unreadable_value_does_not_replace_even_a_local_model_that_was_never_stamped()
    {
        var progress = _device.Saves.levelProgress;
        progress.regionNumber = 3;
        progress.lastModifiedTime = DateTime.MinValue;
        _device.Service.SetBytes(Keys.LevelProgress, [0, 1, 0, 0, 0, 255, 255, 255, 255, 7, 7, 7]);

        _device.Cloud.SynchronizeData();

        Assert.Same(progress, _device.Saves.levelProgress);
        Assert.Equal(3, _device.Saves.levelProgress.regionNumber);
    }

    private static readonly Assembly Game = typeof(CloudSaveController).Assembly;

    // Every object reachable from the model is one of the game's saved classes or a plain framework value or collection.
    private static void ForeignTypes(object root, List<string> foreign)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<object>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var value = stack.Pop();
            if (!seen.Add(value)) continue;
            var type = value.GetType();
            // A handler the game's own model set up when it was made (a collection's change listener), not read from the bytes.
            if (value is Delegate handler)
            {
                if (handler.Method.DeclaringType?.Assembly != Game) foreign.Add("handler " + handler.Method);
                continue;
            }
            if (!Allowed(type)) foreign.Add(type.FullName ?? type.Name);
            if (type.IsPrimitive || value is string || type.IsEnum || type.IsPointer) continue;
            if (value is Array array)
            {
                if (!type.GetElementType()!.IsPrimitive)
                    foreach (var item in array)
                        if (item != null) stack.Push(item);
                continue;
            }
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType.IsPointer || field.FieldType.IsByRefLike) continue;
                    if (field.GetValue(value) is { } child) stack.Push(child);
                }
        }
    }

    private static bool Allowed(Type type)
    {
        if (type.IsArray) return Allowed(type.GetElementType()!);
        if (type.Assembly == Game) return true;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(DateTime) || type == typeof(Guid) || type == typeof(decimal)) return true;
        var ns = type.Namespace ?? "";
        var generic = type.IsGenericType ? type.GetGenericArguments().All(Allowed) : true;
        if (ns == "System.Collections.Generic" || ns == "System.Collections.ObjectModel") return generic;
        if (type.IsGenericType && ns == "System" && type.Name.StartsWith("ValueTuple", StringComparison.Ordinal)) return generic;
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Nullable<>) && generic;
    }
}
