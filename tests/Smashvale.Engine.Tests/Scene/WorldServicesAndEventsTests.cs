/*
 * Checks the service registry, the module lookup and the event bus that hang off a world. Each
 * test makes its own HeadlessHost, so registrations and subscriptions do not leak from one test
 * into the next. Services are keyed by interface and told apart by instance, modules are found by
 * class or interface, and events are keyed by their struct type.
 */
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Tests.Support;

namespace Smashvale.Engine.Tests.Scene;

public class WorldServicesAndEventsTests
{
    interface IRules { int Value { get; } }
    /// <summary>
    /// Has no Equals of its own, so two instances are equal only when they are the same object,
    /// which is what removal by owner relies on here.
    /// </summary>
    sealed class Rules(int value) : IRules { public int Value => value; }

    /// <summary>
    /// A struct that listeners take by reference through "in", so a raise needs no heap object. As
    /// a class it would cost one allocation per raise and fail the allocation test below.
    /// </summary>
    readonly record struct Wrecked(int Car, bool IsPlayers);

    [Fact]
    public void A_service_is_found_by_interface_and_only_its_owner_removes_it()
    {
        using var host = new HeadlessHost();
        var services = host.World.Services;
        Assert.Null(services.Get<IRules>());

        var first = new Rules(1);
        var second = new Rules(2);
        services.Add<IRules>(first);
        services.Add<IRules>(second); // a second owner takes over
        Assert.Equal(2, services.Get<IRules>()!.Value);

        Assert.False(services.Remove<IRules>(first)); // the old owner's disable leaves the new one in place
        Assert.True(services.TryGet<IRules>(out var found));
        Assert.Same(second, found);
        Assert.True(services.Remove<IRules>(second));
        Assert.False(services.Has<IRules>());
    }

    interface IProbeModule : IWorldModule { }
    sealed class FirstModule : IProbeModule { }
    /// <summary>
    /// Order -1 puts it ahead of FirstModule, which keeps the interface's default order.
    /// </summary>
    sealed class SecondModule : IProbeModule { int IWorldModule.Order => -1; }

    [Fact]
    public void A_module_asked_for_before_it_was_added_is_found_once_it_is()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        // These misses have to come before AddModule: if a miss were remembered and not cleared by
        // the add, the lookups below would still give null.
        Assert.Null(world.GetModule<FirstModule>());
        Assert.Null(world.GetModule<IProbeModule>());

        var first = world.AddModule(new FirstModule());
        Assert.Same(first, world.GetModule<FirstModule>());
        Assert.Same(first, world.GetModule<IProbeModule>());

        // A module that runs earlier now answers for the interface; the first still answers for its own type.
        var second = world.AddModule(new SecondModule());
        Assert.Same(second, world.GetModule<IProbeModule>());
        Assert.Same(first, world.GetModule<FirstModule>());
        Assert.Null(world.GetModule<string>());
    }

    [Fact]
    public void A_fallback_answers_only_while_no_owner_is_registered()
    {
        using var host = new HeadlessHost();
        var services = host.World.Services;
        var standIn = new Rules(0);
        var owner = new Rules(1);
        services.AddFallback<IRules>(standIn);
        Assert.Same(standIn, services.Get<IRules>());

        using (var log = Smashvale.Engine.Diagnostics.Log.Capture())
        {
            services.Add<IRules>(owner);
            Assert.False(log.Contains("replaces")); // covering a stand-in is not a clash of owners
        }
        Assert.Same(owner, services.Get<IRules>());
        Assert.False(services.Remove<IRules>(standIn)); // nobody removes the fallback by mistake
        Assert.True(services.Remove<IRules>(owner));
        Assert.True(services.TryGet<IRules>(out var back));
        Assert.Same(standIn, back);
    }

    [Fact]
    public void Listeners_run_in_order_a_throwing_one_is_skipped_and_tokens_unsubscribe()
    {
        using var host = new HeadlessHost();
        var events = host.World.Events;
        var heard = new List<string>();
        var a = events.Subscribe((in Wrecked e) => heard.Add($"a{e.Car}"));
        // The token is dropped, so this listener stays to the end and is the one counted in the
        // last assertion. It sits between a and c, so "c7" shows that the raise went on after the
        // throw.
        events.Subscribe((in Wrecked _) => throw new InvalidOperationException("boom"));
        var c = events.Subscribe((in Wrecked e) => heard.Add($"c{e.Car}"));

        events.Raise(new Wrecked(7, false));
        Assert.Equal(["a7", "c7"], heard);

        heard.Clear();
        a.Dispose();
        // Disposing a token twice must do nothing more; "c8" below shows that the second call took
        // no other listener with it.
        a.Dispose();
        events.Raise(new Wrecked(8, true));
        Assert.Equal(["c8"], heard);

        c.Dispose();
        Assert.Equal(1, events.ListenerCount<Wrecked>());
    }

    [Fact]
    public void A_listener_that_unsubscribes_during_a_raise_does_not_skip_the_next()
    {
        using var host = new HeadlessHost();
        var events = host.World.Events;
        var heard = new List<string>();
        // Declared apart from its assignment because the lambda uses it, and the compiler rejects
        // a local read before it is assigned. The lambda captures the variable, so at the first
        // raise it sees the token that Subscribe returned.
        EventSubscription first = default;
        first = events.Subscribe((in Wrecked _) => { heard.Add("first"); first.Dispose(); });
        events.Subscribe((in Wrecked _) => heard.Add("second"));

        events.Raise(new Wrecked(1, false));
        events.Raise(new Wrecked(2, false));
        // A plain index loop over a shrinking list would fail here: removing "first" at slot 0
        // moves "second" into it, the loop goes on to slot 1, and the result is only "first",
        // "second".
        Assert.Equal(["first", "second", "second"], heard);
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var events = host.World.Events;
        int sum = 0;
        events.Subscribe((in Wrecked e) => sum += e.Car);
        events.Subscribe((in Wrecked e) => sum -= 1);
        events.Raise(new Wrecked(1, false)); // warm up
        long bytes = Allocations.Fewest(() => { for (int i = 0; i < 1000; i++) events.Raise(new Wrecked(i, i % 2 == 0)); });
        Assert.Equal(0, bytes);
        // Each raise adds Car - 1, so the warm-up adds 0 and one run of the loop 499,500 - 1,000 =
        // 498,500. A sum other than zero shows that the listeners really ran while the bytes were
        // counted.
        Assert.NotEqual(0, sum);
    }
}
