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

    [Fact]
    public void Each_scene_gets_a_fresh_scope_over_the_host_and_names_itself_when_a_service_is_missing()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        h.Host.Services.Add(new Clock(1));
        var before = h.Host.Scenes.Services;
        Assert.Equal("No scene has been loaded, so there is no Dice.",
            Assert.Throws<InvalidOperationException>(() => before.Get<Dice>()).Message);
        ServiceContainer? seen = null;
        h.Host.Scenes.Register("Arena", host =>
        {
            seen = host.Scenes.Services;
            seen.Add(new Dice());
        });
        h.Host.Scenes.Register("Camp", _ => { });

        h.Host.Scenes.Load("Arena");
        Assert.Same(seen, h.Host.Scenes.Services);
        Assert.Equal(1, seen!.Get<Clock>().Now); // the host's services are seen through the scene's scope
        Assert.True(seen.Has<Dice>());
        Assert.False(h.Host.Services.Has<Dice>());

        h.Host.Scenes.Load("Camp");
        Assert.NotSame(seen, h.Host.Scenes.Services);
        Assert.Equal("The scene 'Camp' has no Dice.",
            Assert.Throws<InvalidOperationException>(() => h.Host.Scenes.Services.Get<Dice>()).Message);
        h.Host.Shutdown();
    }

    [Fact]
    public void A_scope_takes_back_only_the_service_it_holds()
    {
        var services = new ServiceContainer();
        var first = new Dice();
        services.Add(first);
        Assert.False(services.Remove(new Dice()));
        Assert.Same(first, services.Get<Dice>());
        Assert.True(services.Remove(first));
        Assert.False(services.Has<Dice>());
    }

    [Fact]
    public void Services_made_on_first_use_and_process_wide_instances_live_in_the_hosts_container()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        var made = 0;
        var dice = h.Host.Service(_ => { made++; return new Dice(); });
        Assert.Same(dice, h.Host.Service(_ => { made++; return new Dice(); }));
        Assert.Equal(1, made);
        Assert.Same(dice, h.Host.Services.Get<Dice>());
        Assert.Same(dice, h.Host.Scenes.Services.Get<Dice>());
        h.Host.Shutdown();
    }
}

public sealed class HostLocalTests
{
    private static readonly HostLocal<int> Counter = new(() => 7);

    [Fact]
    public void Each_host_has_its_own_value_and_none_is_read_without_a_host()
    {
        var a = new GameHost(TestHostOptions.Fresh());
        Counter.Value = 1;
        var b = new GameHost(TestHostOptions.Fresh());
        Assert.Equal(7, Counter.Value);
        a.MakeCurrent();
        Assert.Equal(1, Counter.Value);

        // A background thread has no host of its own: the value it would read belongs to nobody.
        Exception? failure = null;
        var thread = new Thread(() => failure = Record.Exception(() => Counter.Value));
        thread.Start();
        thread.Join();
        var thrown = Assert.IsType<InvalidOperationException>(failure);
        Assert.Contains("Int32", thrown.Message);
        Assert.Contains("ServiceContainerTests.cs", thrown.Message);
        Assert.EndsWith("with no host current on this thread.", thrown.Message);
        a.Shutdown();
        b.Shutdown();
    }
}
