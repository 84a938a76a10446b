/*
 * Runs the country lookup against scripted local HTTP servers and checks which service's answer is
 * taken and how failures are reported. Services are tried in list order until one gives a country;
 * the result lands in the static IPLocation.Data, whose status leaves NotFetched once the lookup
 * ends. The lookup needs frames to progress, so a test scripts the routes, sets the services,
 * starts the fetch and then drives the host. Logged errors are collected for every test, because
 * some failures must be logged and others must stay silent.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Tests.Platform;
using Services.Other;
using static Services.Other.IPLocation.IPLocationData;

namespace Services.Tests.Other;

[Collection("Static state")]
public sealed class IPLocationTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly HeadlessHost _host = new();
    private readonly Behaviour _requestHost;
    private readonly List<string> _errors = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that the constructor added.
    /// </summary>
    private readonly LogMessageHandler _onLog;

    public IPLocationTests()
    {
        Statics.ResetAll();
        AppLog.EchoToStandardError = false;
        _requestHost = new SceneObject("lookup").AddComponent<Host>();
        _onLog = (m, _, t) => { if (t == LogType.Error) lock (_errors) _errors.Add(m); };
        AppLog.MessageLogged += _onLog;
    }

    public void Dispose()
    {
        AppLog.MessageLogged -= _onLog;
        Statics.ResetAll();
        _server.Dispose();
    }

    /// <summary>
    /// An empty component, needed only because FetchCountry takes a Behaviour to run on.
    /// </summary>
    private sealed class Host : Behaviour;

    private void UseServices(params (string Path, string Field)[] services) =>
        IPLocation.UseServices(services.Select(s => new IPLocation.Service(_server.Url(s.Path), s.Field)));

    /// <summary>
    /// Gives up after 200 frames without failing, so the caller has to check Data to learn how the
    /// lookup ended.
    /// </summary>
    private void RunLookup()
    {
        IPLocation.FetchCountry(_requestHost);
        _host.RunUntil(() => IPLocation.Data.Status != StatusType.NotFetched, 200);
    }

    [Fact]
    public void ThePlainTextAnswerOfTheFirstServiceIsTaken()
    {
        _server.Answer("/a", 200, "DE");
        // An empty field name means the whole body is the country; a name means the body is JSON
        // and the value is read from that property.
        UseServices(("/a", ""), ("/b", "countryCode"));
        int raised = 0;
        IPLocation.LocationObtained += d => { raised++; Assert.Equal("DE", d.Country); };
        RunLookup();
        Assert.Equal(new IPLocation.IPLocationData(StatusType.Obtained, "DE"), IPLocation.Data);
        Assert.Equal(1, raised);
        // The second service must not be contacted once the first has answered.
        Assert.Equal(new[] { "/a" }, _server.Hits);
    }

    [Fact]
    public void AnHttpErrorIsLoggedAndTheNextServiceAnswers()
    {
        _server.Answer("/a", 500, "down");
        _server.Answer("/b", 200, "{\"countryCode\":\"FR\",\"city\":\"Lyon\"}");
        UseServices(("/a", ""), ("/b", "countryCode"));
        RunLookup();
        Assert.Equal("FR", IPLocation.Data.Country);
        Assert.Single(_errors);
    }

    [Fact]
    public void AReplyWithoutTheFieldFailsSilentlyAndAllFailingEndsInFailed()
    {
        _server.Answer("/a", 200, "{\"country\":\"NL\"}");
        _server.Answer("/b", 200, "not json");
        _server.Answer("/c", 200, "");
        // Three different bad replies, all with status 200: JSON lacking the property, text that
        // is not JSON, and an empty body. None is logged, unlike an HTTP error, and the country
        // ends as "-".
        UseServices(("/a", "country_code"), ("/b", "country_code"), ("/c", ""));
        bool raised = false;
        IPLocation.LocationObtained += _ => raised = true;
        bool ran = false;
        IPLocation.DoAfterCountyObtained(() => ran = true);
        RunLookup();
        Assert.Equal(new IPLocation.IPLocationData(StatusType.Failed, "-"), IPLocation.Data);
        Assert.Empty(_errors);
        Assert.False(raised);
        Assert.False(ran);
        Assert.Equal(new[] { "/a", "/b", "/c" }, _server.Hits);
    }

    [Fact]
    public void SevenUnreachableServicesEndInFailedWithOneLineNamingThem()
    {
        IPLocation.UseServices(Enumerable.Range(0, 7).Select(i => new IPLocation.Service($"http://127.0.0.{i + 1}:9/json/", "country_code")));
        RunLookup();
        Assert.Equal(StatusType.Failed, IPLocation.Data.Status);
        string line = Assert.Single(_errors);
        Assert.StartsWith("IP location: no country found; 7 of 7 services failed: http://127.0.0.1:9 (", line);
        for (int i = 1; i <= 7; i++) Assert.Contains($"http://127.0.0.{i}:9 (", line);
    }

    [Theory]
    [InlineData(HostileReply.HugeWithLength, "larger than the limit")]
    [InlineData(HostileReply.EndlessChunked, "larger than the limit")]
    [InlineData(HostileReply.Silent, "Request timeout")]
    public void AServiceThatSendsTooMuchOrNothingIsLeftForTheNext(HostileReply kind, string why)
    {
        using var hostile = new HostileHttpServer().Answer("/json/", kind);
        _server.Answer("/b", 200, "{\"countryCode\":\"PT\"}");
        // Shortens the wait for the silent server, which would otherwise hold the test for the
        // default timeout.
        IPLocation.RequestTimeoutSeconds = 1;
        IPLocation.UseServices([new IPLocation.Service(hostile.Url("/json/"), "country_code"), new IPLocation.Service(_server.Url("/b"), "countryCode")]);
        IPLocation.FetchCountry(_requestHost);
        var until = DateTime.UtcNow.AddSeconds(20);
        // Paced by the wall clock because the timeout and the transfers take real time; a frame
        // count alone could run out first.
        while (IPLocation.Data.Status == StatusType.NotFetched && DateTime.UtcNow < until)
        {
            _host.Frame();
            Thread.Sleep(5);
        }
        Assert.Equal(new IPLocation.IPLocationData(StatusType.Obtained, "PT"), IPLocation.Data);
        Assert.Contains(why, Assert.Single(_errors));
        // The upper bound of 256 MiB shows that reading stops at a limit, even for the reply that
        // never ends.
        Assert.InRange(hostile.BytesSent, 0, 256L * 1024 * 1024);
    }

    [Fact]
    public void DoAfterCountryObtainedRunsOnceAtOnceAfterSuccess()
    {
        _server.Answer("/a", 200, "DE");
        UseServices(("/a", ""));
        int before = 0, after = 0;
        // Registered before the fetch, this one waits for the result; the one registered after
        // success runs without another frame.
        IPLocation.DoAfterCountyObtained(() => before++);
        RunLookup();
        IPLocation.DoAfterCountyObtained(() => after++);
        Assert.Equal(1, before);
        Assert.Equal(1, after);
    }

    [Fact]
    public void TheShippedSettingListsSevenServicesAndABrokenFileGivesNone()
    {
        // No UseServices call comes first, so this reads the default list.
        Assert.Equal(7, IPLocation.PossibleServices.Count);
        Assert.Equal("", IPLocation.PossibleServices[0].Field);
        string broken = Path.GetTempFileName();
        File.WriteAllText(broken, "{ not a list");
        // Unparseable content gives an empty list and a logged error, not an exception.
        Assert.Empty(IPLocation.LoadServices(broken));
        Assert.Contains(_errors, e => e.Contains("not a JSON array"));
    }
}
