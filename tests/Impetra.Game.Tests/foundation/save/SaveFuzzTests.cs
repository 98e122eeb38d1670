namespace Impetra.Game.Tests.Save;

/// <summary>
/// Damaged saves and cloud bytes: whatever comes in, the reader hands out either a fresh model or a sound one
/// (one that saves again and reads back the same), and never raises.
/// </summary>
public class SaveFuzzTests
{
    internal static byte[] Mutate(Random rnd, byte[] source)
    {
        var bytes = source.ToList();
        var edits = 1 + rnd.Next(4);
        for (var e = 0; e < edits && bytes.Count > 0; e++)
        {
            var at = rnd.Next(bytes.Count);
            switch (rnd.Next(6))
            {
                case 0: bytes[at] ^= (byte)(1 << rnd.Next(8)); break;
                case 1: bytes[at] = (byte)rnd.Next(256); break;
                case 2: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + rnd.Next(16))); break;
                case 3: bytes.InsertRange(at, Enumerable.Range(0, 1 + rnd.Next(8)).Select(_ => (byte)rnd.Next(256))); break;
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                default:
                    // Large counts and lengths are where decoders go wrong.
                    var big = BitConverter.GetBytes(rnd.Next(2) == 0 ? int.MaxValue - rnd.Next(4) : -1 - rnd.Next(4));
                    for (var i = 0; i < 4 && at + i < bytes.Count; i++) bytes[at + i] = big[i];
                    break;
            }
        }
        return bytes.ToArray();
    }

    private static void AssertFreshOrSound(FixtureSaveLoad handler, FixtureModel model)
    {
        Assert.NotNull(model);
        if (model.text == "fresh") return;
        var again = handler.SerializeToByteArray(model);
        Assert.True(handler.DeSerializeFromByteArray(again, out var reread));
        Assert.Equal(again, handler.SerializeToByteArray(reread));
    }

    [Fact]
    public void Mutated_cloud_bytes_give_a_fresh_or_a_sound_model()
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        var graph = handler.SerializeToByteArray(FixtureModel.Full());
        var rnd = new Random(20240305);
        var sound = 0;
        for (var i = 0; i < 3000; i++)
        {
            var ok = handler.DeSerializeFromByteArray(Mutate(rnd, graph), out var model);
            Assert.Equal(ok, model.text != "fresh");
            AssertFreshOrSound(handler, model);
            if (ok) sound++;
        }
        // Some mutations (a changed number, a renamed member) leave a readable graph; the check above covers them.
        Assert.InRange(sound, 1, 2999);
    }

    [Fact]
    public void Mutated_save_files_give_a_fresh_or_a_sound_model()
    {
        using var scratch = new SaveScratch();
        var clock = new DateTime(2024, 3, 5, 0, 0, 0, DateTimeKind.Utc);
        var handler = new FixtureSaveLoad(scratch.Environment(utcNow: () => clock = clock.AddSeconds(1)));
        handler.Save(FixtureModel.Full());
        var file = File.ReadAllBytes(handler.FilePath);
        var rnd = new Random(5032024);
        for (var i = 0; i < 1500; i++)
        {
            File.WriteAllBytes(handler.FilePath, Mutate(rnd, file));
            AssertFreshOrSound(handler, handler.Load());
        }
        Assert.True(handler.FailedLoads > 1000);
    }
}
