/*
 * Checks that a save graph whose generic list names carry a different library name still loads.
 * The records here take their stored names from SavedRecord, and the handler registers them in its
 * SavedTypes. A graph is serialized as usual, its three list names are rewritten, and the result
 * is read back directly from bytes or through an encrypted file. The second test asks the binder
 * itself, once for a registered element and once for a missing one.
 */
using System.Reflection.Metadata;
using Impetra.Game.Foundation.Save;

namespace Impetra.Game.Tests.Save;

[SavedRecord("PlayerUnlockables+FeatureUnlocks")]
public enum LegacyFeature { Gear, Shop, Quests }

[SavedRecord("AttackActionTypes+Weapon")]
public enum LegacyWeapon { Sword, Shield, Axe }

[SavedRecord("IAPShopCardModel")]
public sealed class LegacyCard
{
    public int cost;
}

[SavedRecord("LegacyAccount")]
public sealed class LegacyAccount
{
    public List<LegacyFeature>? unlockedFeatures;
    public List<LegacyWeapon>? unlockedWeapons;
    public List<LegacyCard>? cards;
}

/// <summary>
/// The element types are registered beside the account, because a list name resolves through the
/// record of its element.
/// </summary>
public sealed class LegacyAccountSaveLoad(SaveFileEnvironment env)
    : SaveLoad<LegacyAccount>(env, new SavedTypes([typeof(LegacyFeature), typeof(LegacyWeapon), typeof(LegacyCard), typeof(LegacyAccount)]))
{
    public override string SAVEFILENAME => "/legacy.gd";
    public override LegacyAccount Create() => new();
}

/// <summary>Lists of three classes that a former build stored under its own library name.</summary>
public class LegacyNameTests
{
    private const string Game = "GameAssembly, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string Former = "Assembly-Prime, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private static readonly string[] Items = ["PlayerUnlockables+FeatureUnlocks", "AttackActionTypes+Weapon", "IAPShopCardModel"];

    private static byte[] FormerBuildGraph(LegacyAccountSaveLoad handler)
    {
        var graph = handler.SerializeToByteArray(new LegacyAccount
        {
            unlockedFeatures = [LegacyFeature.Gear, LegacyFeature.Quests],
            unlockedWeapons = [LegacyWeapon.Sword, LegacyWeapon.Shield],
            cards = [new LegacyCard { cost = 300 }],
        });
        // "GameAssembly" has 12 characters and "Assembly-Prime" 14, so each stored name grows by
        // two and could not be overwritten in place. Each pass works on the result of the one
        // before.
        foreach (var item in Items)
            graph = SaveScratch.ReplaceStoredString(graph,
                $"System.Collections.Generic.List`1[[{item}, {Game}]]", $"System.Collections.Generic.List`1[[{item}, {Former}]]");
        return graph;
    }

    [Theory]
    [InlineData("cloud bytes")]
    [InlineData("save file")]
    public void The_former_library_list_names_load(string path)
    {
        using var scratch = new SaveScratch();
        var handler = new LegacyAccountSaveLoad(scratch.Environment());
        var graph = FormerBuildGraph(handler);
        LegacyAccount model;
        if (path == "cloud bytes")
        {
            Assert.True(handler.DeSerializeFromByteArray(graph, out model));
        }
        else
        {
            var env = scratch.Environment();
            // Built from the inside out: Base64 text, one encryption with the encryptor's own key,
            // then a second under the hashed device id. Load has to peel these layers in reverse.
            var text = env.Encryptor.encryptString(env.Encryptor.encryptString(Convert.ToBase64String(graph)), StringEncryptor.HashKey(env.DeviceId));
            File.WriteAllBytes(handler.FilePath, SaveScratch.OuterFile(text));
            model = handler.Load();
        }
        Assert.Equal([LegacyFeature.Gear, LegacyFeature.Quests], model.unlockedFeatures!);
        Assert.Equal([LegacyWeapon.Sword, LegacyWeapon.Shield], model.unlockedWeapons!);
        Assert.Equal(300, Assert.Single(model.cards!).cost);
        // A former library name is accepted without a log line.
        Assert.Empty(scratch.Lines);
    }

    [Fact]
    public void A_former_name_whose_record_this_build_lacks_is_an_error()
    {
        var binder = new AllowDifferentAssemblyBinder(new SavedTypes([typeof(LegacyFeature)]));
        var ex = Assert.Throws<ArgumentException>(() =>
            binder.Resolve(TypeName.Parse($"System.Collections.Generic.List`1[[AttackActionTypes+Weapon, {Former}]]")));
        // The message shows GameAssembly although the request named the former library, so the
        // name is rewritten before the lookup fails.
        Assert.Equal("Help, I could not convert 'System.Collections.Generic.List`1[[AttackActionTypes+Weapon, GameAssembly]]' to a valid type.", ex.Message);
        Assert.Equal(typeof(List<LegacyFeature>), binder.Resolve(TypeName.Parse($"System.Collections.Generic.List`1[[PlayerUnlockables+FeatureUnlocks, {Former}]]")));
    }
}
