/*
 * Feeds 1000 damaged config documents, each paired with a damaged geolocation answer, through a
 * full repository call and checks that the result is a usable list or the one permitted exception.
 * All calls share the host and its data folder, so a cache file written by one call can serve the
 * next. Three counters record the outcomes, and the closing assertion uses them to show that the
 * inputs reached the different paths.
 */
using Gobble.Engine;
using TavrellCommon.CrossPromo;
using TavrellCommon.Geolocation;

namespace TavrellCommon.Tests.CrossPromo;

/// <summary>The cross-promo document and the geolocation answer, damaged together, over the whole repository call.</summary>
public sealed class CrossPromoFuzzTests : IDisposable
{
    private const int INPUTS = 1000;
    private const string ADDRESS = "https://config.test";
    private const string DOCUMENT = """
        {"features":{"crosspromo":{"banners":[
          {"package":"com.other.one","weight":2,"appStoreUrl":"https://apps.example/one","playStoreUrl":"https://play.example/one",
           "content":[{"segment":"default","header":"Try One","footer":"Free","playButton":"Play","bannerUrl":"https://cdn.example/one.gif"},
                      {"segment":"country_de","header":"Probier One","footer":"Gratis","playButton":"Los","bannerUrl":"https://cdn.example/one-de.gif"}]},
          {"package":"com.tavrell.host","weight":1,"content":[{"segment":"default","header":"Me"}]}]}}}
        """;
    private const string ANSWER = """{"status":"success","country":"Germany","countryCode":"DE","city":"Berlin"}""";

    private readonly MainThreadHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task Every_damaged_document_and_answer_give_a_banner_list_or_the_documented_failure()
    {
        var answers = InputFuzzer.Mutations(7, INPUTS, ANSWER).ToList();
        var (listed, failed, located) = (0, 0, 0);
        var n = 0;
        var cache = Path.Combine(_host.DataPath, "cache", "crosspromo.cfg");
        foreach (var document in InputFuzzer.Mutations(20260307, INPUTS, DOCUMENT))
        {
            // Every other call starts without a cached copy, so that both the fallback and the documented failure are reached.
            if (n % 2 == 0 && File.Exists(cache)) File.Delete(cache);
            // Read before the call, because a successful fetch writes this file itself.
            var cached = File.Exists(cache);
            using var http = new FakeHttp();
            http.Serve("/applications/28/config", document).Serve("/json/", answers[n++]);
            var fetch = http.Fetch();
            var geolocation = new GeolocationManager(new GeolocationSettings { serviceAddress = ADDRESS }, fetch);
            var repository = new CrossPromoRepository(geolocation, _host.Application, new CrossPromoSettings { configServiceAddress = ADDRESS }, fetch);
            using var log = Log.Capture();

            var call = _host.Run(repository.GetCrossPromo);
            _host.StepUntilDone(call);

            try
            {
                var banners = await call;
                listed++;
                // Weights are added up when a banner is drawn, so a single infinite or NaN weight
                // would spoil the total.
                Assert.All(banners, b => Assert.True(float.IsFinite(b.Weight)));
                Assert.DoesNotContain(banners, b => b.PackageName == "com.tavrell.host");
            }
            catch (InvalidDataException e)
            {
                // An entry without a "default" content fails the call, as documented, when no good copy is cached.
                Assert.False(cached, "a good cached copy was at hand");
                // Another exception type, or a message that does not mention the content, fails
                // the test.
                Assert.Contains("content", e.Message, StringComparison.Ordinal);
                failed++;
            }
            if (geolocation.Country != "n/a") located++;
            Assert.True(log.Errors.Count() <= 2, string.Join("\n", log.Errors));
        }
        // Guards against an empty pass: more than 100 of the 1000 calls must give a list, more
        // than 100 must find a country, and at least one must fail.
        Assert.True(listed > INPUTS / 10 && failed > 0 && located > INPUTS / 10, $"listed {listed}, failed {failed}, located {located}");
    }
}
