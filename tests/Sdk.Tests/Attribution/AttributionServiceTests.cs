/*
 * Checks AttributionService from its start to the records it leaves in the event store. A test
 * configures and starts the service, tracks events or lets frames run, then compares the stored
 * records with what went in. Further tests cover the delayed attribution result, the start without
 * an app token and the bridge method reached through reflection.
 */
using System.Reflection;
using Engine.Core;
using Engine.Platform;
using Sdk.Attribution;
using Sdk.EventStore;
using Sdk.Tests.EventStore;

namespace Sdk.Tests.Attribution;

[Collection("Static state")]
public sealed class AttributionServiceTests
{
    private static AttributionConfig Config(Action<AttributionInfo>? changed = null) =>
        new("abc123abc123", AttributionEnvironment.Production) { AttributionChanged = changed };

    [Fact]
    public void The_attribution_is_organic_and_arrives_after_the_latency()
    {
        using var f = new StoreFixture();
        // Set before Start, so the 0.6 seconds run below are enough to pass the latency of 0.5.
        AttributionService.SettingsOverride = new AttributionSettings { LatencySeconds = 0.5f };
        AttributionInfo? heard = null;
        new SceneObject("Adjust").AddComponent<AttributionComponent>();
        AttributionService.Start(Config(a => heard = a));

        Assert.Null(AttributionService.GetAttribution());
        f.Host.RunSeconds(0.6);

        var attribution = AttributionService.GetAttribution();
        Assert.NotNull(attribution);
        // The callback and the getter hand out the same object, not two equal ones.
        Assert.Same(attribution, heard);
        Assert.Equal("Organic", attribution.TrackerName);
        Assert.Equal(32, attribution.Adid.Length);
        Assert.Equal(["start", "attribution"], f.Read("attribution").Select(e => e.Name));
    }

    [Fact]
    public void Events_wait_for_the_start_and_carry_revenue_ids_and_parameters()
    {
        using var f = new StoreFixture();
        var e = new AttributionEvent("tok1");
        e.SetRevenue(0.02, "USD");
        e.SetTransactionId("t-1");
        e.SetCallbackId("cb-1");
        e.AddCallbackParameter("med", "applovin");
        e.AddPartnerParameter("net", "x");
        AttributionService.TrackEvent(e);
        // Tracking before the start writes nothing yet; the event is held and appears once Start
        // has run.
        Assert.Empty(f.Read());

        AttributionService.Start(Config());
        var again = new AttributionEvent("tok2");
        // Reuses the first event's transaction id, so tok2 is dropped as a duplicate and tok1
        // remains the single event.
        again.SetTransactionId("t-1");
        AttributionService.TrackEvent(again);

        var events = f.Read().Where(r => r.Kind == RecordKind.Event).ToList();
        Assert.Equal("tok1", events.Single().Name);
        Assert.Equal(
            ["revenue=0.02", "currency=\"USD\"", "transaction_id=\"t-1\"", "callback_id=\"cb-1\"", "callback:med=\"applovin\"", "partner:net=\"x\""],
            events[0].Parameters.Select(p => p.ToString()));
    }

    [Fact]
    public void The_same_keys_keep_their_own_prefixes_event_after_event()
    {
        using var f = new StoreFixture();
        AttributionService.Start(Config());
        // Keys repeat on purpose, and the last is put together at run time, so it equals "level"
        // but is a different string object. Repeats are kept: four keys give eight parameters,
        // with the callback ones stored ahead of the partner ones although they were added in
        // turns.
        string[] keys = ["k", "level", "k" + new string('x', 0), string.Concat("le", "vel")];
        for (int i = 0; i < 3; i++)
        {
            var e = new AttributionEvent("tok" + i);
            foreach (string key in keys)
            {
                e.AddCallbackParameter(key, "c");
                e.AddPartnerParameter(key, "p");
            }
            AttributionService.TrackEvent(e);
        }

        var events = f.Read().Where(r => r.Kind == RecordKind.Event).ToList();
        Assert.Equal(3, events.Count);
        Assert.All(events, e => Assert.Equal(
            ["callback:k=\"c\"", "callback:level=\"c\"", "callback:k=\"c\"", "callback:level=\"c\"",
             "partner:k=\"p\"", "partner:level=\"p\"", "partner:k=\"p\"", "partner:level=\"p\""],
            e.Parameters.Select(p => p.ToString())));
    }

    [Fact]
    public void Without_an_app_token_the_service_does_not_start()
    {
        using var f = new StoreFixture();
        AttributionService.Start(new AttributionConfig("", AttributionEnvironment.Production));
        Assert.False(AttributionService.IsStarted);
    }

    [Fact]
    public void The_advertising_identifier_bridge_is_found_by_name()
    {
        using var f = new StoreFixture();
        DeviceInfo.AdvertisingId = "11111111-2222-3333-4444-555555555555";
        string? received = null;
        // The type and method are looked up by text, so renaming either compiles but fails here.
        // The callback has to run within the call, as the result is read straight after it.
        var method = Assembly.Load("Sdk").GetType("Sdk.Attribution.AttributionAndroid")!.GetMethod("GetAdId", BindingFlags.Public | BindingFlags.Static)!;

        method.Invoke(null, [new Action<string>(id => received = id)]);

        Assert.Equal("11111111-2222-3333-4444-555555555555", received);
        Statics.ResetAll();
    }
}
