namespace Impetra.Engine.Tests.Core;

public sealed class ServiceContainerTests
{
    private sealed class Clock(int now)
    {
        public int Now => now;
    }

    private sealed class Dice;

    [Fact]
    public void A_service_not_given_fails_by_name_and_one_given_twice_fails_too()
    {
        var services = new ServiceContainer();
        var missing = Assert.Throws<InvalidOperationException>(() => services.Get<Clock>());
        Assert.Equal("No Clock service was given at start-up.", missing.Message);

        services.Add(new Clock(1));
        var twice = Assert.Throws<InvalidOperationException>(() => services.Add(new Clock(2)));
        Assert.Equal("The Clock service was given twice.", twice.Message);
        Assert.Equal(1, services.Get<Clock>().Now);
    }

    [Fact]
    public void A_replacement_needs_a_service_to_replace()
    {
        var services = new ServiceContainer();
        Assert.Throws<InvalidOperationException>(() => services.Replace(new Clock(3)));
        services.Add(new Clock(1));

        services.Replace(new Clock(3));

        Assert.Equal(3, services.Get<Clock>().Now);
    }

    [Fact]
    public void A_child_sees_its_parents_services_and_keeps_its_own_to_itself()
    {
        var root = new ServiceContainer();
        root.Add(new Clock(1));
        var child = root.CreateChild();
        child.Add(new Dice());
        // The child may give its own of a type the parent has: it sees its own first.
        child.Add(new Clock(2));

        Assert.Equal(2, child.Get<Clock>().Now);
        Assert.Equal(1, root.Get<Clock>().Now);
        Assert.True(child.Has<Dice>());
        Assert.False(root.Has<Dice>());
    }

    [Fact]
    public void Each_host_has_a_container_of_its_own()
    {
        var a = new GameHost(TestHostOptions.Fresh());
        var b = new GameHost(TestHostOptions.Fresh());
        a.Services.Add(new Clock(1));

        Assert.False(b.Services.Has<Clock>());
        a.Shutdown();
        b.Shutdown();
    }
}
