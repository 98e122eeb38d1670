/*
 * Checks how a save handler decides whether a model needs writing. Each case saves a model,
 * applies one named mutation, and expects HasChanged and SaveIfChanged to notice it until the new
 * state is saved. The mutations run on a fixture with its cycles cut; the uncut fixture covers the
 * case where the model counts as changed at every save.
 */
namespace Impetra.Game.Tests.Save;

/// <summary>
/// A save tells an unchanged model by a digest of what its graph holds: every change the file would show is a
/// change, nothing else is, and a model the digest cannot follow is always written.
/// </summary>
public sealed class ChangeDigestTests : IDisposable
{
    private readonly SaveScratch _scratch = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>The full fixture without its cycles, which a digest does not follow.</summary>
    private static FixtureModel Model()
    {
        var model = FixtureModel.Full();
        // The owner points back to the model itself, and the next record of first.next points back
        // to first. Both links have to go, because either one alone still forms a cycle.
        model.first!.owner = null;
        model.first.next!.next = null;
        return model;
    }

    /// <summary>
    /// Evaluated on each access, so Mutations is already filled. As a static field initialised here
    /// it would run first and find null.
    /// </summary>
    public static TheoryData<string> Changes => new(Mutations.Keys);

    private static readonly Dictionary<string, Action<FixtureModel>> Mutations = new()
    {
        ["a private field behind a property"] = m => m.playerGold++,
        ["a flag"] = m => m.flag = !m.flag,
        ["a float"] = m => m.f32 += 0.25f,
        ["a decimal"] = m => m.money += 0.001m,
        ["the kind of a time"] = m => m.stampUtc = DateTime.SpecifyKind(m.stampUtc, DateTimeKind.Unspecified),
        ["a guid"] = m => m.id = Guid.Empty,
        ["text"] = m => m.text = "Ünïcode ✗",
        ["null text made empty"] = m => m.absent = "",
        ["an enumeration"] = m => m.kind = FixtureKind.Sword,
        ["an array's item"] = m => m.numbers![1] = 2,
        ["a list's item"] = m => m.ints![0] = 4,
        ["a list's order"] = m => m.ints!.Reverse(),
        ["an item of another record kind with the same fields"] = m => m.statuses![0] = new FixtureBurning { effect = FixtureEffects.Poisoned, turns = 2 },
        ["a list within a list"] = m => m.nested![1].Add(0),
        ["a value record in a list"] = m => m.points![0] = new FixturePoint { x = 1, y = 3 },
        ["a dictionary's value"] = m => m.counts![14] = 4,
        ["a dictionary's key"] = m => m.byEffect = new() { [FixtureEffects.Shocked] = m.byEffect![FixtureEffects.Frozen] },
        ["a dictionary keyed by pairs"] = m => m.byKey![(1, 2)] = "",
        ["an observable collection's item"] = m => m.observed![0].turns++,
        ["a tuple's field"] = m => m.triple = (6, "seven", 9f),
        ["a value record's field"] = m => m.point.y++,
        ["a record reached twice"] = m => m.alsoFirst!.name = "renamed",
        ["a record behind an interface"] = m => ((FixtureBurning)m.status!).damage += 1,
        ["an empty dictionary made null"] = m => m.empty = null,
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_the_file_holds_is_a_change(string change)
    {
        var handler = _scratch.Handler();
        var model = Model();
        handler.Save(model);
        Assert.False(handler.HasChanged(model));
        // A second model built separately with equal contents also counts as unchanged, so the
        // comparison goes by contents and not by object identity.
        Assert.False(handler.HasChanged(Model()));

        // Taken before the mutation, so that the next assertion can prove the mutation reaches the
        // file. A mutation that sets a value the fixture already has fails there, not in the
        // digest checks.
        var before = handler.SerializeToByteArray(model);
        Mutations[change](model);
        Assert.False(before.AsSpan().SequenceEqual(handler.SerializeToByteArray(model)), "the change does not show in the file");
        Assert.True(handler.HasChanged(model));
        // Still true after the HasChanged call above, so asking does not mark the model as saved;
        // only the write does, as the next line shows.
        Assert.True(handler.SaveIfChanged(model));
        Assert.False(handler.HasChanged(model));
    }

    [Fact]
    public void A_model_with_a_cycle_is_written_at_every_save()
    {
        var handler = _scratch.Handler();
        var model = FixtureModel.Full();
        handler.Save(model);
        // Nothing was touched since the save, yet the answer stays true, which costs an extra
        // write but cannot lose a change.
        Assert.True(handler.HasChanged(model));
        Assert.True(handler.SaveIfChanged(model));
        // The cycles survive the file: the loaded model serializes to the same bytes as the one
        // saved.
        Assert.Equal(handler.SerializeToByteArray(model), handler.SerializeToByteArray(handler.Load()));
    }
}
