// Every test class builds hosts of its own, and the game's single instances live per host, so classes run side by
// side; the tests inside one class still run one after another.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Impetra.Game.Tests
{
    internal static class TestProcess
    {
        // Test classes run side by side and many of them block a thread while they step frames; the cloud and board
        // clients meanwhile need pool threads to open their loopback connections. Without spare threads up front the
        // pool grows slowly under that load and a request can wait out its whole timeout for a connection.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void GiveThePoolRoom()
        {
            System.Threading.ThreadPool.GetMinThreads(out var workers, out var io);
            System.Threading.ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
        }
    }
}
