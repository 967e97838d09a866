/*
 * Exercises the limits and ownership rules of the cloud record service over HTTP: budgets per
 * player, per client address, for newly bound ids and for failed secrets, and the recovery code
 * that replaces a lost secret. Each service test starts its own instance through TestService,
 * usually with a small limit so that a handful of requests reaches it. Where a window matters, the
 * test steps a manual clock instead of waiting. Requests spend budgets as they are sent, so their
 * order is part of the test, and the replies are mostly checked together at the end.
 */
using System.Net;

namespace Gravemarch.Cloud.Tests;

/// <summary>What someone gets who presents something new each time, guesses, or comes first.</summary>
public sealed class AbuseTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so time moved forward in one
    /// case does not reach another.
    /// </summary>
    private readonly ManualClock _clock = new();

    /// <summary>
    /// Null when the reply has no Retry-After header or gives it as a date instead of seconds.
    /// </summary>
    private static int? RetryAfter(HttpResponseMessage reply) => (int?)reply.Headers.RetryAfter?.Delta?.TotalSeconds;

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_player_over_the_limit_is_told_the_seconds_left_in_the_window(Engine engine)
    {
        await using var svc = await TestService.StartAsync(engine, o => o with { RatePermits = 3, Clock = _clock });
        var (uuid, secret) = (TestService.NewUuid(), TestService.NewSecret());
        // Nothing is stored yet, so these fetches answer 404, but they still use up the three
        // permits. The store that follows is refused on the same budget: reads and writes count
        // together.
        for (var i = 0; i < 3; i++)
        {
            using var r = await svc.FetchAsync(uuid, secret);
            Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
        }

        // The window opened at 0 s. The refusal at 4 s reports 6 s left, which makes the window
        // ten seconds long, and the store at 10 s falls into the next one.
        _clock.Now += TimeSpan.FromSeconds(4);
        using var limited = await svc.StoreAsync(uuid, secret, TestService.Record(uuid));
        using var neighbour = await svc.FetchAsync(TestService.NewUuid(), TestService.NewSecret());
        _clock.Now += TimeSpan.FromSeconds(6);
        using var later = await svc.StoreAsync(uuid, secret, TestService.Record(uuid));

        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Equal(6, RetryAfter(limited));
        Assert.Equal(HttpStatusCode.NotFound, neighbour.StatusCode);
        Assert.Equal(HttpStatusCode.OK, later.StatusCode);
        // One version only: the refused store wrote nothing.
        Assert.Equal(new long[] { 1 }, await svc.VersionsAsync(uuid));
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_fresh_token_per_request_is_limited_by_the_client_address(Engine engine)
    {
        await using var svc = await TestService.StartAsync(engine, o => o with { AddressRatePermits = 5, Clock = _clock });
        var flooder = svc.ClientFrom("127.0.0.2");

        var codes = new List<HttpStatusCode>();
        HttpResponseMessage? last = null;
        // Requests go out at 0 to 7 s. The first five pass and those at 5, 6 and 7 s are refused,
        // so the last one has 10 - 7 = 3 seconds to wait. That reply is kept undisposed because
        // its header is read after the loop.
        for (var i = 0; i < 8; i++)
        {
            last?.Dispose();
            last = await svc.FetchAsync(TestService.NewUuid(), TestService.NewSecret(), flooder);
            codes.Add(last.StatusCode);
            _clock.Now += TimeSpan.FromSeconds(1);
        }

        // Sent by the default client, from another address than the flooder's, so it draws on a
        // separate budget.
        using var elsewhere = await svc.FetchAsync(TestService.NewUuid(), TestService.NewSecret());

        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.NotFound, 5), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3)], codes);
        Assert.Equal(3, RetryAfter(last!));
        last!.Dispose();
        Assert.Equal(HttpStatusCode.NotFound, elsewhere.StatusCode);
    }

    [Theory]
    [InlineData(false, HttpStatusCode.TooManyRequests)]
    [InlineData(true, HttpStatusCode.NotFound)]
    public async Task Forwarded_addresses_count_only_from_a_known_proxy(bool proxyKnown, HttpStatusCode third)
    {
        await using var svc = await TestService.StartAsync(tweak: o => o with
        {
            AddressRatePermits = 2,
            KnownProxies = proxyKnown ? [IPAddress.Loopback] : [],
        });

        var codes = new List<HttpStatusCode>();
        foreach (var client in new[] { "203.0.113.5", "203.0.113.5", "203.0.113.6" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "data/getData");
            request.Headers.TryAddWithoutValidation("uuid", TestService.NewUuid());
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + TestService.NewSecret());
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", client);
            using var reply = await svc.Http.SendAsync(request);
            codes.Add(reply.StatusCode);
        }

        // A client naming itself someone else gains nothing unless the balancer in front says so.
        Assert.Equal([HttpStatusCode.NotFound, HttpStatusCode.NotFound, third], codes);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task An_address_binds_only_a_few_new_ids_an_hour(Engine engine)
    {
        await using var svc = await TestService.StartAsync(engine, o => o with { BindPermits = 3, Clock = _clock });
        var flooder = svc.ClientFrom("127.0.0.2");
        var known = (Uuid: TestService.NewUuid(), Secret: TestService.NewSecret());
        (await svc.StoreAsync(known.Uuid, known.Secret, TestService.Record(known.Uuid), flooder)).EnsureSuccessStatusCode();
        // Together with the known id above, these two stores use up the three bindings.
        for (var i = 0; i < 2; i++)
        {
            var id = TestService.NewUuid();
            (await svc.StoreAsync(id, TestService.NewSecret(), TestService.Record(id), flooder)).EnsureSuccessStatusCode();
        }

        // Twenty minutes into the hour, the refusal must report the remaining 40 * 60 = 2400
        // seconds. The later step of forty minutes completes the hour and frees the budget.
        _clock.Now += TimeSpan.FromMinutes(20);
        var refusedId = TestService.NewUuid();
        using var refused = await svc.StoreAsync(refusedId, TestService.NewSecret(), TestService.Record(refusedId), flooder);
        // This id is already bound to its secret, so storing to it again needs no new binding and
        // passes even though the address has none left.
        using var knownAgain = await svc.StoreAsync(known.Uuid, known.Secret, TestService.Record(known.Uuid, gold: 2), flooder);
        var otherId = TestService.NewUuid();
        using var otherAddress = await svc.StoreAsync(otherId, TestService.NewSecret(), TestService.Record(otherId));
        _clock.Now += TimeSpan.FromMinutes(40);
        var laterId = TestService.NewUuid();
        using var later = await svc.StoreAsync(laterId, TestService.NewSecret(), TestService.Record(laterId), flooder);

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal(40 * 60, RetryAfter(refused));
        // The refused store must leave no record behind, not just answer with an error.
        Assert.Empty(await svc.VersionsAsync(refusedId));
        Assert.Equal(HttpStatusCode.OK, knownAgain.StatusCode);
        Assert.Equal(HttpStatusCode.OK, otherAddress.StatusCode);
        Assert.Equal(HttpStatusCode.OK, later.StatusCode);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task Guessing_secrets_spends_the_guessers_budget_and_not_the_owners(Engine engine)
    {
        await using var svc = await TestService.StartAsync(engine, o => o with { FailPermits = 3, Clock = _clock });
        var (uuid, secret) = (TestService.NewUuid(), TestService.NewSecret());
        (await svc.StoreAsync(uuid, secret, TestService.Record(uuid, gold: 5))).EnsureSuccessStatusCode();
        var guesser = svc.ClientFrom("127.0.0.2");

        var codes = new List<HttpStatusCode>();
        // A new secret on each try means a count kept per secret would never fill up; the failures
        // have to be counted against the guesser's address.
        for (var i = 0; i < 3; i++)
        {
            using var r = await svc.FetchAsync(uuid, TestService.NewSecret(), guesser);
            codes.Add(r.StatusCode);
        }

        // One minute after the first failure, nine minutes remain, so failures are counted over a
        // ten-minute window.
        _clock.Now += TimeSpan.FromMinutes(1);
        // Past the budget even the right secret tells the guesser nothing.
        using var rightGuess = await svc.FetchAsync(uuid, secret, guesser);
        using var wrongStore = await svc.StoreAsync(uuid, TestService.NewSecret(), TestService.Record(uuid, gold: 999), guesser);
        // The owner asks from another address and is still served. The body shows gold 5, so the
        // guesser's store of 999 did not get through.
        using var owner = await svc.FetchAsync(uuid, secret);

        Assert.All(codes, c => Assert.Equal(HttpStatusCode.Unauthorized, c));
        Assert.Equal(HttpStatusCode.TooManyRequests, rightGuess.StatusCode);
        Assert.Equal(9 * 60, RetryAfter(rightGuess));
        Assert.Equal(HttpStatusCode.TooManyRequests, wrongStore.StatusCode);
        Assert.Equal(TestService.Record(uuid, gold: 5), await owner.Content.ReadAsStringAsync());
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_stranger_hammering_a_players_id_does_not_lock_the_player_out(Engine engine)
    {
        // The manual clock is not passed here. A window of a whole minute leaves room for all the
        // requests to fall inside it.
        await using var svc = await TestService.StartAsync(engine, o => o with { RatePermits = 3, RateWindow = TimeSpan.FromMinutes(1) });
        var (uuid, secret) = (TestService.NewUuid(), TestService.NewSecret());
        (await svc.StoreAsync(uuid, secret, TestService.Record(uuid))).EnsureSuccessStatusCode();
        var stranger = svc.ClientFrom("127.0.0.2");
        // One secret is reused for all five tries, unlike in the guessing test, so the stranger
        // runs into the per-player limit of three: three times 401, then 429.
        var strangerSecret = TestService.NewSecret();

        var strangerCodes = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            using var r = await svc.FetchAsync(uuid, strangerSecret, stranger);
            strangerCodes.Add(r.StatusCode);
        }

        // The owner's store and this fetch make two of three permits. If the stranger's requests
        // counted against the bare id, this one would be refused.
        using var owner = await svc.FetchAsync(uuid, secret);

        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized,
            HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], strangerCodes);
        Assert.Equal(HttpStatusCode.OK, owner.StatusCode);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task Records_whose_secret_was_withdrawn_are_claimed_by_no_one(Engine engine)
    {
        await using var svc = await TestService.StartAsync(engine);
        var (uuid, secret) = (TestService.NewUuid(), TestService.NewSecret());
        (await svc.StoreAsync(uuid, secret, TestService.Record(uuid, gold: 5))).EnsureSuccessStatusCode();
        // What the old lost-device procedure left behind: records, no secret.
        await svc.Database.ExecuteAsync("DELETE FROM players WHERE uuid = @uuid", uuid);
        var claimer = TestService.NewSecret();

        // With its player row gone the id looks unbound, yet its records remain. A fetch must
        // answer 401 and not 404, and a store must not bind the claimer's secret as it would for a
        // new id. The second fetch shows that the refused store bound nothing.
        using var fetch = await svc.FetchAsync(uuid, claimer);
        using var store = await svc.StoreAsync(uuid, claimer, TestService.Record(uuid, gold: 999));
        using var again = await svc.FetchAsync(uuid, claimer);

        Assert.Equal(HttpStatusCode.Unauthorized, fetch.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, store.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, again.StatusCode);
        // Read through the operator, since no client secret opens this id any more.
        Assert.Equal(TestService.Record(uuid, gold: 5), await (await svc.OperatorAsync()).GetVersionAsync(uuid, 1));
        Assert.Equal(new long[] { 1 }, await svc.VersionsAsync(uuid));
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_recovery_code_replaces_the_old_secret_at_once_and_lets_no_one_else_in(Engine engine)
    {
        await using var svc = await TestService.StartAsync(engine);
        var (uuid, lost) = (TestService.NewUuid(), TestService.NewSecret());
        (await svc.StoreAsync(uuid, lost, TestService.Record(uuid, gold: 5))).EnsureSuccessStatusCode();

        // The command runs while the service is up, and the requests below go to that same
        // instance, so the change must take effect without a restart.
        var (code, output) = await VersionTests.RunAsync([.. VersionTests.Where(svc), "--recovery-code", uuid]);

        Assert.Equal(0, code);
        // The code is printed on a line of its own as the id, a slash and the dashed secret.
        // Single fails if that line is missing or appears twice.
        var printed = output.Split('\n', StringSplitOptions.TrimEntries).Single(l => l.StartsWith(uuid + "/", StringComparison.Ordinal));
        var secret = printed[(uuid.Length + 1)..].Replace("-", "", StringComparison.Ordinal);
        using var oldFetch = await svc.FetchAsync(uuid, lost);
        using var oldStore = await svc.StoreAsync(uuid, lost, TestService.Record(uuid, gold: 999));
        // A secret that was never issued must fail as well: replacing the old one must not leave
        // the id open to whoever comes first.
        using var foreign = await svc.FetchAsync(uuid, TestService.NewSecret());
        using var recovered = await svc.FetchAsync(uuid, secret);
        using var pushed = await svc.StoreAsync(uuid, secret, TestService.Record(uuid, gold: 6));

        Assert.Equal(HttpStatusCode.Unauthorized, oldFetch.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, oldStore.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, foreign.StatusCode);
        Assert.Equal(TestService.Record(uuid, gold: 5), await recovered.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, pushed.StatusCode);
        // Version 2 is the recovered owner's store; the refused one with the old secret added no
        // version.
        Assert.Equal(new long[] { 1, 2 }, await svc.VersionsAsync(uuid));
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_recovery_code_is_not_issued_for_an_unknown_id_and_unbind_no_longer_exists(Engine engine)
    {
        await using var svc = await TestService.StartAsync(engine);
        var uuid = TestService.NewUuid();

        // The exit codes tell the two refusals apart: 1 for an id that is not known, 64 for the
        // option that is no longer accepted, whose message names the option to use instead.
        var (unknown, _) = await VersionTests.RunAsync([.. VersionTests.Where(svc), "--recovery-code", uuid]);
        var (unbind, said) = await VersionTests.RunAsync([.. VersionTests.Where(svc), "--unbind", uuid]);
        using var firstStore = await svc.StoreAsync(uuid, TestService.NewSecret(), TestService.Record(uuid));

        Assert.Equal(1, unknown);
        Assert.Equal(64, unbind);
        Assert.Contains("--recovery-code", said, StringComparison.Ordinal);
        // Nothing was bound by the refused command: the owner's first store still binds.
        Assert.Equal(HttpStatusCode.OK, firstStore.StatusCode);
    }

    [Fact]
    public void Recovery_codes_are_32_base32_characters_shown_in_groups_of_four()
    {
        // With 2000 draws, the chance that one of 32 symbols never appears at a given position is
        // negligible, so the distinct counts below do not make the test flaky.
        var secrets = Enumerable.Range(0, 2000).Select(_ => RecoveryCode.NewSecret()).ToArray();

        // Digits and capitals without I, L, O and U make 32 symbols, five bits each, so 32
        // characters carry 160 bits.
        Assert.All(secrets, s => Assert.Matches("^[0-9A-HJKMNP-TV-Z]{32}$", s));
        Assert.Equal(secrets.Length, secrets.Distinct().Count());
        // Every symbol turns up first and last: no bits are lost at either end.
        Assert.Equal(32, secrets.Select(s => s[0]).Distinct().Count());
        Assert.Equal(32, secrets.Select(s => s[^1]).Distinct().Count());
        // The alphabet is itself 32 characters long, so it serves as the secret here and also pins
        // the symbols and their order. The underscores in the id must come through unchanged.
        Assert.Equal("QD_0_ab12/0123-4567-89AB-CDEF-GHJK-MNPQ-RSTV-WXYZ", RecoveryCode.Format("QD_0_ab12", RecoveryCode.Alphabet));
    }
}
