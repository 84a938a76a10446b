/*
 * Exercises the two pools that hand out ready-made scene objects: BubblePool for bubbles and
 * ParticlePool, reached through ParticleManager, for effects. Each is built inside a Construct
 * block, drained one past its starting stock, then refilled, by explicit returns for bubbles and
 * by the effects ending for particles. The counts show that the extra object joins the stock for
 * good.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Crafting;
using Game.Flow;

namespace Game.Tests.Crafting;

[Collection("Static state")]
public sealed class PoolTests : GameTest
{
    private static Template<BubbleScript> Bubble => new(o =>
    {
        var bubble = o.AddComponent<BubbleScript>();
        return bubble;
    });

    private static Template<ParticleObject> Effect => new(o =>
    {
        var system = o.AddComponent<Engine.Particles.ParticleSystem>();
        system.PlayOnAwake = false;
        var effect = o.AddComponent<FillingParticle>();
        effect.ParticleSystem = system;
        return (ParticleObject)effect;
    });

    [Fact]
    public void TheBubblePoolGrowsByOneWhenItRunsDryAndKeepsTheNewBubble()
    {
        BubblePool pool;
        using (World.Current.Construct())
        {
            pool = new SceneObject("BubblePool").AddComponent<BubblePool>();
            pool.BubbleObject = Bubble;
        }
        Assert.Equal(150, pool.IdleBubbleCount);
        // ToList makes the takes happen here; a lazy query would leave the pool untouched when the
        // counts below are read. The 151st take finds the 150 prepared bubbles gone.
        var taken = Enumerable.Range(0, 151).Select(_ => pool.GetBubble()).ToList();
        Assert.Equal(151, pool.ActiveBubbleCount);
        Assert.Equal(0, pool.IdleBubbleCount);
        Assert.Equal(151, taken.Distinct().Count());
        Assert.All(taken, b => Assert.True(b.SceneObject.ActiveSelf));

        pool.ReturnBubble(taken[0], controlChecked: false);
        // Returning the same bubble twice must count once: 151 active drop to 150 and one is idle.
        // A second entry in the idle stock could hand one bubble to two users.
        pool.ReturnBubble(taken[0], controlChecked: false);
        Assert.Equal(150, pool.ActiveBubbleCount);
        Assert.Equal(1, pool.IdleBubbleCount);

        pool.ReturnAll();
        Assert.Equal(0, pool.ActiveBubbleCount);
        Assert.Equal(151, pool.IdleBubbleCount);
        Assert.All(taken, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.All(taken, b => Assert.Same(pool.SceneObject, b.SceneObject.Parent));
    }

    [Fact]
    public void AnEffectPoolRunningDryCreatesOneMoreThatStaysWhenTheEffectsEnd()
    {
        ParticleManager manager;
        SceneObject container;
        using (World.Current.Construct())
        {
            var o = new SceneObject("ParticleManager");
            container = new SceneObject("FillingEffects");
            container.SetParent(o);
            manager = o.AddComponent<ParticleManager>();
            manager.FillingPool = new ParticlePool(container, Effect);
        }
        var pool = manager.FillingPool!;
        Assert.Equal(100, pool.IdleCount);
        Assert.Equal(new Vector3(2000f, 2000f, 0f), pool.ParkingPosition);
        var block = new MaterialPropertyBlock();
        // Of the 101 requests, 100 use up the stock and the last forces a new object. A frame
        // after every tenth request spreads the start times, yet none may be back by the end of
        // the loop.
        for (int i = 0; i < 101; i++)
        {
            ParticleManager.GenerateFillingParticleAt(block, new Vector3(i * 0.01f, 0f, 0f), 0.35f);
            if (i % 10 == 0) Host.Frame();
        }
        Assert.Equal(0, pool.IdleCount);
        Assert.Equal(101, container.Children.Count);
        // Nothing returns the effects by hand. Half a second is enough for them to end, go back to
        // the pool, switch off and move to the parking position.
        Host.RunSeconds(0.5);
        Assert.Equal(101, pool.IdleCount);
        Assert.All(container.Children, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.Equal(new Vector3(2000f, 2000f, 0f), c.Transform.Position);
        });
    }
}
