/*
 * Checks object pools, singletons, objects kept across scenes and the sprite library against a
 * GameHost. Pools and kept objects are registered in static dictionaries that outlive a host, so a
 * test calls NewHost before it creates anything. Components are then added and the host is ticked,
 * since pool set-up and part of the destruction work happen during ticks.
 */
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Tests.Core;

/// <summary>
/// Counts the pool's callbacks, so a test can tell an object that was merely switched on or off
/// from one that was properly handed out or returned.
/// </summary>
public sealed class SpawnProbe : Behaviour, IPoolSpawned, IPoolDespawned
{
    public int spawned, despawned;
    public void OnSpawned() => spawned++;
    public void OnDespawned() => despawned++;
}

public sealed class TestService : ManualSingletonMono<TestService>
{
    public int awakes;
    public override void OnAwake() => awakes++;
}

public class PoolAndSingletonTests
{
    private static GameHost NewHost()
    {
        // A pool left behind by an earlier test would keep its name taken, and a new pool of that
        // name would be ignored.
        PoolManager.dicPool.Clear();
        GlobalData.cache.Clear();
        return new GameHost(new HostOptions { strict = true });
    }

    /// <summary>
    /// The factory builds a new object on each call, so the elements of a pool do not share a
    /// probe.
    /// </summary>
    private static QDPool MakePool(string name, int total) => new()
    {
        namePool = name,
        total = total,
        templateObject = new Template(name, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<SpawnProbe>();
            return go;
        }),
    };

    [Fact]
    public void Pool_hands_out_in_rotation_and_takes_over_the_oldest()
    {
        var host = NewHost();
        var manager = new GameObject("pools").AddComponent<PoolManager>();
        manager.pools.Add(MakePool("HubEnemy", 3));
        host.Tick(0.02f);
        var pool = PoolManager.dicPool["HubEnemy"];
        Assert.All(pool.elements, e => Assert.False(e.activeSelf));
        // Four requests against three elements with nothing returned in between: the fourth wraps
        // round and takes element 0 while it is still in use.
        var handed = Enumerable.Range(0, 4).Select(_ => pool.OnSpawned()).ToList();
        Assert.Equal(new[] { pool.elements[0], pool.elements[1], pool.elements[2], pool.elements[0] }, handed);
        // The takeover runs the spawn callback again, so code on a pooled object must cope with a
        // second spawn.
        Assert.Equal(2, pool.elements[0].GetComponent<SpawnProbe>()!.spawned);
        Assert.True(pool.elements[0].activeSelf);
    }

    [Fact]
    public void Despawning_a_stranger_changes_nothing_and_pools_go_with_their_manager()
    {
        var host = NewHost();
        var manager = new GameObject("pools").AddComponent<PoolManager>();
        manager.pools.Add(MakePool("A", 2));
        manager.pools.Add(MakePool("B", 2));
        host.Tick(0.02f);
        var a = PoolManager.dicPool["A"];
        var b = PoolManager.dicPool["B"];
        var fromB = b.OnSpawned();
        // Pool a does not own this object, so it must neither switch it off nor run its despawn
        // callback; only b may do that.
        a.OnDespawned(fromB);
        Assert.True(fromB.activeSelf);
        Assert.Equal(0, fromB.GetComponent<SpawnProbe>()!.despawned);
        b.OnDespawned(fromB);
        Assert.False(fromB.activeSelf);
        Assert.Equal(1, fromB.GetComponent<SpawnProbe>()!.despawned);

        PoolManager.AddNewPool(MakePool("A", 5));
        // The name A is taken, so the pool of 5 is dropped and the existing one with 2 elements
        // stays.
        Assert.Equal(2, PoolManager.dicPool["A"].elements.Count);
        EngineObject.Destroy(manager.gameObject);
        host.Tick(0.02f);
        Assert.Empty(PoolManager.dicPool);
    }

    [Fact]
    public void First_singleton_keeps_the_slot_and_it_clears_a_moment_after_destruction()
    {
        var host = NewHost();
        var first = new GameObject("s1").AddComponent<TestService>();
        var second = new GameObject("s2").AddComponent<TestService>();
        Assert.Same(first, TestService.instance);
        // The second service does not get the slot, but it still runs OnAwake and stays alive;
        // losing the slot does not destroy it.
        Assert.Equal(1, second.awakes);
        Assert.True(second.IsAlive());
        EngineObject.Destroy(first.gameObject);
        host.Tick(0.001f);
        Assert.Null(TestService.instance); // destroyed counts as absent at once
        // The slot itself is released a little after the object is gone, so two more ticks pass
        // before a new service can claim it.
        host.Run(2, 0.02f);
        var third = new GameObject("s3").AddComponent<TestService>();
        Assert.Same(third, TestService.instance);
    }

    [Fact]
    public void Kept_objects_newest_wins_except_the_event_system()
    {
        NewHost();
        var oldService = new GameObject("Services");
        oldService.AddComponent<GlobalData>();
        var newService = new GameObject("Services");
        newService.AddComponent<GlobalData>();
        // Objects are matched by name, and the older one is gone as soon as the newer registers,
        // without a tick.
        Assert.False(oldService.IsAlive());
        Assert.True(newService.IsAlive());

        var firstEvents = new GameObject(GlobalData.EventSystemName);
        firstEvents.AddComponent<GlobalData>();
        var secondEvents = new GameObject(GlobalData.EventSystemName);
        secondEvents.AddComponent<GlobalData>();
        // For the event system the rule is turned round: the first one stays and the newcomer is
        // destroyed.
        Assert.True(firstEvents.IsAlive());
        Assert.False(secondEvents.IsAlive());
        Assert.Same(firstEvents, GlobalData.cache[GlobalData.EventSystemName]);
    }

    [Fact]
    public void Unknown_sprite_names_give_the_stand_in()
    {
        var host = NewHost();
        var lib = new GameObject("sprites").AddComponent<SpriteLibManager>();
        var none = new Sprite("Noimage");
        var army = new Sprite("ArmyDefault");
        lib.sprites = [none, army, new Sprite("gold")];
        host.Tick(0.02f);
        // A missing name yields the Noimage sprite, so callers get something to draw and not null.
        Assert.Same(none, lib.GetSpriteByName("nothing-here"));
        Assert.Equal("gold", lib.GetSpriteByName("gold").name);
        Assert.Same(army, lib.GetSpriteArmyDefault());
    }
}
